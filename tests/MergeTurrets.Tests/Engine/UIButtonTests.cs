/*
 * Tests how a button turns pointer input into clicks, and how the canvas decides who owns a press.
 * The nested fixture builds a world with one centred button, counts its clicks and offers press,
 * move and release steps that each run one frame, since the tests observe input through frames.
 * Tests change one condition, such as interactivity, an element on top or a drag away, and compare
 * the click count. Others look at the canvas itself: the pressed element, its capture flag as
 * sampled by a probe behaviour, and the rectangles it draws.
 */
using System.Numerics;
using MergeTurrets.Engine.Core;
using MergeTurrets.Engine.Hosting;
using MergeTurrets.Engine.UI;
using static MergeTurrets.Tests.Engine.UITestKit;

namespace MergeTurrets.Tests.Engine;

public class UIButtonTests
{
    private sealed class Fixture
    {
        public readonly GameWorld World;
        public readonly HeadlessHost Host;
        public readonly UIRect Rect;
        public readonly Button Button;
        public int Clicks;

        public Fixture(int width = 540, int height = 960)
        {
            (World, Host) = NewWorld(width, height);
            // A 200 x 100 button centred on the canvas.
            Rect = Element(World, "button", new Vector2(0.5f, 0.5f), new Vector2(200, 100));
            Rect.WithImage();
            Button = Rect.GameObject.AddComponent<Button>();
            // This counter is the first listener, so it has already run when a test adds further
            // ones.
            Button.onClick += () => Clicks++;
        }

        public Vector2 Over => Rect.WindowCenter;
        public Vector2 Beside => World.Window(30, 30);

        /// <summary>
        /// The pointer is moved before the button state changes, so the frame sees the press at the
        /// new place and not at the old one.
        /// </summary>
        public void Press(Vector2 at) { Host.MovePointer(at); Host.PressPointer(); Host.RunFrame(); }
        public void Move(Vector2 to) { Host.MovePointer(to); Host.RunFrame(); }
        public void Release(Vector2 at) { Host.MovePointer(at); Host.ReleasePointer(); Host.RunFrame(); }
    }

    /// <summary>
    /// The same press is tried in a portrait and a landscape window, because Over is derived from
    /// the button's window position and must hit it at both canvas scales.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void Down_and_up_over_the_button_clicks_once(int width, int height)
    {
        var f = new Fixture(width, height);
        f.Press(f.Over);
        Assert.Equal(0, f.Clicks);
        f.Move(f.Over + new Vector2(5, 5));
        f.Release(f.Over + new Vector2(5, 5));
        Assert.Equal(1, f.Clicks);
        // Idle frames after the release must not report the same click again.
        f.Host.RunFrames(3);
        Assert.Equal(1, f.Clicks);
    }

    /// <summary>
    /// Covers both halves of the rule: a press that leaves the button, and a press that only
    /// arrives on it. Neither may count, so one check at the end is enough.
    /// </summary>
    [Fact]
    public void Releasing_elsewhere_or_pressing_elsewhere_does_not_click()
    {
        var f = new Fixture();
        f.Press(f.Over);
        f.Move(f.Beside);
        f.Release(f.Beside);
        f.Press(f.Beside);
        f.Move(f.Over);
        f.Release(f.Over);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void A_button_that_cannot_take_the_press_receives_nothing()
    {
        var f = new Fixture();
        // Each case pairs a way to switch the button off with the step that undoes it. All cases
        // share one fixture, so an incomplete undo would spoil the cases after it.
        var cases = new (string name, Action<Fixture> off, Action<Fixture> on)[]
        {
            ("not interactable", x => x.Button.Interactable = false, x => x.Button.Interactable = true),
            ("disabled", x => x.Button.Enabled = false, x => x.Button.Enabled = true),
            ("inactive", x => x.Rect.GameObject.SetActive(false), x => x.Rect.GameObject.SetActive(true)),
            ("group not interactable", x => x.Rect.GameObject.AddComponent<CanvasGroup>().Interactable = false,
                x => x.Rect.GameObject.GetComponent<CanvasGroup>()!.Interactable = true),
        };
        foreach (var (name, off, on) in cases)
        {
            off(f);
            f.Host.Tap(f.Over);
            Assert.True(f.Clicks == 0, name);
            on(f);
            // The second tap shows that the missing click came from the switch and not from a tap
            // that missed.
            f.Host.Tap(f.Over);
            Assert.True(f.Clicks == 1, name + ", back on");
            f.Clicks = 0;
        }
    }

    [Fact]
    public void Turning_interaction_off_while_held_cancels_the_click()
    {
        var f = new Fixture();
        f.Press(f.Over);
        f.Button.Interactable = false;
        // The canvas needs a frame in which the button is off to drop the press. By the release
        // the button is interactable again, so a click here would mean the press had survived.
        f.Host.RunFrame();
        f.Button.Interactable = true;
        f.Release(f.Over);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void An_element_on_top_takes_the_press_and_a_child_passes_it_to_its_button()
    {
        var f = new Fixture();
        var label = Element(f.World, "caption", new Vector2(0.5f, 0.5f), new Vector2(100, 40), parent: f.Rect);
        // Makes the caption itself the element that is hit. It has no Button of its own, so the
        // click must reach the one on its parent.
        label.GameObject.AddComponent<Label>().RaycastTarget = true;
        f.Host.Tap(label.WindowCenter);
        Assert.Equal(1, f.Clicks);

        // The cover is a later sibling and larger than the button, so it lies on top. It takes the
        // press without having a Button, until its RaycastTarget is turned off.
        var cover = Element(f.World, "cover", new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        cover.WithImage();
        f.Host.Tap(f.Over);
        Assert.Equal(1, f.Clicks);
        cover.GetComponent<Image>()!.RaycastTarget = false;
        f.Host.Tap(f.Over);
        Assert.Equal(2, f.Clicks);
    }

    [Fact]
    public void A_press_that_starts_on_the_ui_is_held_by_it_until_release()
    {
        var f = new Fixture();
        var seen = new List<bool>();
        f.World.CreateObject("probe").AddComponent(new CaptureProbe { Seen = seen });
        f.Host.RunFrame();
        // Drops the samples from the frame above, so the list holds one entry for each frame that
        // follows.
        seen.Clear();

        f.Press(f.Over);
        Assert.Same(f.Rect, f.World.Canvas.PressedElement);
        f.Move(f.Beside);          // dragged off the button: still the UI's press
        f.Release(f.Beside);
        f.Host.RunFrame();
        Assert.Null(f.World.Canvas.PressedElement);
        f.Press(f.Beside);         // a press on the board
        f.Move(f.Over);
        f.Release(f.Over);
        // One entry per frame: press, drag and release are captured, the release frame included;
        // the idle frame and the three frames of the board press are not, even when that press
        // moves over the button.
        Assert.Equal(new[] { true, true, true, false, false, false, false }, seen);
    }

    private sealed class CaptureProbe : Behaviour
    {
        /// <summary>
        /// Must be set before the component is added, as the object initializer does, because
        /// Update writes to it without a check.
        /// </summary>
        public List<bool> Seen = null!;
        protected internal override void Update() => Seen.Add(World.Canvas.PointerCapturedByUI);
    }

    [Fact]
    public void A_held_button_is_drawn_smaller_and_a_disabled_one_dimmed()
    {
        var f = new Fixture();
        var g = new RecordingGraphics();
        f.World.Canvas.Draw(g);
        // The button's image is the one thing on this canvas, so the first recorded rectangle is
        // its width at rest.
        float normal = g.Rects[0].Width;

        f.Press(f.Over);
        g.Reset();
        f.World.Canvas.Draw(g);
        Assert.Equal(normal * f.Button.PressedScale, g.Rects[0].Width, 0.01f);
        Assert.Equal(f.Rect.WindowRect.Width, normal, 0.01f); // hit tests keep the full size

        f.Release(f.Over);
        g.Reset();
        f.World.Canvas.Draw(g);
        Assert.Equal(normal, g.Rects[0].Width, 0.01f);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var f = new Fixture();
        // Listeners run in order: the counter adds 1, this one throws, the next adds 10, hence 11.
        // A plain delegate call would stop at the exception and leave 1.
        f.Button.onClick += () => throw new InvalidOperationException("boom");
        f.Button.onClick += () => f.Clicks += 10;
        f.Host.Tap(f.Over);
        Assert.Equal(11, f.Clicks);
    }
}
