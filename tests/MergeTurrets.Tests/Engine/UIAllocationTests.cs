/*
 * Checks that a settled UI costs no managed memory: idle frames, button presses, a first
 * appearance and changing label amounts must leave this thread's allocation counter where it was.
 * Each test builds a world and host, runs warm-up frames so one-time costs are already paid, reads
 * the counter, drives host.RunFrame and world.Render, and reads it again. Label layout counts are
 * compared too, so needless layout work fails even when it allocates nothing. Keep that order, and
 * keep allocating test code out of the measured stretch.
 */
using System.Numerics;
using MergeTurrets.Engine.Graphics;
using MergeTurrets.Engine.UI;
using static MergeTurrets.Tests.Engine.UITestKit;

namespace MergeTurrets.Tests.Engine;

public class UIAllocationTests
{
    [Fact]
    public void A_canvas_of_static_labels_allocates_nothing_per_frame()
    {
        var (world, host) = NewWorld();
        var graphics = new NullGraphicsBackend();
        var area = Element(world, "area", new Vector2(0.5f, 0.5f), new Vector2(600, 1000));
        area.WithImage().Style = ImageStyle.RoundedRect;
        var grid = area.GameObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(140, 90);
        grid.Columns = 4;
        for (int i = 0; i < 40; i++)
        {
            var cell = Element(world, "cell" + i, Vector2.Zero, Vector2.One, parent: area);
            var ring = cell.WithImage();
            ring.Style = ImageStyle.Ring;
            ring.FillMethod = FillMethod.Radial360;
            // The float divisor spreads the fills from 0 to 0.975 in steps of 0.025; integer
            // division would leave all forty rings at 0.
            ring.FillAmount = i / 40f;
            var label = Element(world, "text" + i, new Vector2(0.5f, 0.5f), new Vector2(120, 80), parent: cell).GameObject.AddComponent<Label>();
            // The strings are joined during setup, before the counter is read, so their cost is
            // not measured.
            label.Text = i % 2 == 0 ? "等级<size=150%>" + i : "12.5K<br><size=120%><sprite=0>";
            label.Effect = TextEffect.Outline;
        }
        var labels = new List<Label>();
        area.GameObject.GetComponentsInChildren(labels);
        var button = Element(world, "buy", new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(0, 80));
        button.WithImage();
        button.GameObject.AddComponent<Button>();

        // Warm up, with a press on the button so the input path runs too.
        host.MovePointer(button.WindowCenter);
        // Pointer calls come before RunFrame in a pass, so the button is held for frames 5 to 7
        // and the release is handled in frame 8.
        for (int i = 0; i < 20; i++) { if (i == 5) host.PressPointer(); if (i == 8) host.ReleasePointer(); host.RunFrame(); world.Render(graphics); }

        int passes = 0;
        foreach (var l in labels) passes += l.LayoutPasses;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Presses fall at passes 10, 60 and so on up to 260, each released four passes later,
            // which puts six whole presses inside the measured frames.
            if (i % 50 == 10) host.PressPointer();
            if (i % 50 == 14) host.ReleasePointer();
            host.RunFrame();
            world.Render(graphics);
        }
        // The difference is taken before the asserts run, so nothing they allocate can count
        // against the UI.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        int after = 0;
        foreach (var l in labels) after += l.LayoutPasses;
        Assert.Equal(passes, after); // unchanged labels are never laid out again
        // Forty labels with one layout each: the total also shows that the twenty warm-up frames
        // did not repeat any.
        Assert.Equal(40, passes);
    }

    [Fact]
    public void A_button_built_hidden_shows_for_the_first_time_without_allocating()
    {
        // The permanent offer buttons are built switched off and first show minutes into play.
        var (world, host) = NewWorld();
        var graphics = new NullGraphicsBackend();
        Label Button(string name, bool shown)
        {
            var button = Element(world, name, new Vector2(0.5f, 0.5f), new Vector2(120, 120));
            button.WithImage();
            var label = Element(world, name + " caption", new Vector2(0.5f, 0f), new Vector2(116, 24), parent: button).GameObject.AddComponent<Label>();
            label.Text = "双倍收入";
            label.MinFontSize = 14f;
            // Switched last, when the caption is already in place. No frame has run by then, so a
            // button built hidden has not been drawn before the test shows it.
            button.GameObject.SetActive(shown);
            return label;
        }
        Button("shown", true); // the drawing code has run once in this process before the hidden one shows
        var caption = Button("offer", false);
        var button = caption.Transform.Parent!;
        for (int i = 0; i < 10; i++) { host.RunFrame(); world.Render(graphics); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Activation, the first frame and the first render all lie between the two readings, so a
        // cost in any of them fails the test.
        button.GameObject.SetActive(true);
        host.RunFrame();
        world.Render(graphics);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, caption.LayoutPasses);
        Assert.Equal("双倍收入", caption.GetLineText(0));
    }

    [Fact]
    public void A_label_given_new_amounts_as_characters_allocates_nothing_after_its_first_use()
    {
        var (world, host) = NewWorld();
        var graphics = new NullGraphicsBackend();
        var label = Element(world, "coins", new Vector2(0.5f, 0.5f), new Vector2(300, 80)).GameObject.AddComponent<Label>();
        label.MinFontSize = 12f;
        Span<char> text = stackalloc char[32];
        // Writes the digits and then the 11 characters of the suffix into the caller's buffer and
        // returns the used length: 123456 gives 6 + 11 = 17. No string is created on the way, and
        // the 32 characters of the buffer must hold both parts.
        int Amount(Span<char> into, int i)
        {
            i.TryFormat(into, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            "K<sprite=0>".AsSpan().CopyTo(into[n..]);
            return n + 11;
        }
        label.SetText(text[..Amount(text, 123456)]); // the first use sizes the label's buffer and lists
        host.RunFrame();
        world.Render(graphics);

        int passes = label.LayoutPasses;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Amounts run from 100000 to 100000 + 199 * 37 = 107363. All have six digits, so no text
        // is longer than the first one, and each differs from the one before, which gives exactly
        // one layout per pass.
        for (int i = 0; i < 200; i++)
        {
            label.SetText(text[..Amount(text, 100000 + i * 37)]);
            label.SetText(text[..Amount(text, 100000 + i * 37)]); // the same characters again: no layout
            host.RunFrame();
            world.Render(graphics);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(passes + 200, label.LayoutPasses);

        // Read back, the text is the last amount given, as a string kept while it stands.
        Assert.Equal("107363K<sprite=0>", label.Text);
        Assert.Same(label.Text, label.Text);
        Assert.Equal("107363K¤", label.GetLineText(0));
        label.Text = "107363K<sprite=0>"; // the same text as a string changes nothing
        Assert.Equal(passes + 200, label.LayoutPasses);
        // Text and Chars must agree whichever way the label was last set, by string or by
        // characters.
        label.Text = "等级2";
        Assert.Equal("等级2", new string(label.Chars));
        label.SetText("等级3");
        Assert.Equal("等级3", label.Text);
    }
}
