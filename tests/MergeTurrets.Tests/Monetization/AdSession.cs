using MergeTurrets.Monetization;
using MergeTurrets.Platform.Ads;
using MergeTurrets.Tests.Core;
using PelkoGames;

namespace MergeTurrets.Tests.Monetization;

/// <summary>
/// A booted game on the scripted ad network, past its scene load, with the analytics calls of
/// the ads recorded as "state id" lines.
/// </summary>
public sealed class AdSession : IDisposable
{
    public AdSession(string? remoteConfigJson = null, string? folder = null, bool localAds = false)
    {
        Session = new GameSession(remoteConfigJson, folder, localAds: localAds);
        Assert.True(Session.Host.RunUntil(() => Levels.Instance is not null && Session.World.Time.FrameCount > 5, 120), "the scene never loaded");
        Analytics = new RecordingAnalytics(Session.Folder);
    }

    private static class Levels { public static object? Instance => MergeTurrets.Maps.LevelLoader.Instance; }

    public GameSession Session { get; }
    public ScriptedAdNetwork Net => Session.Ads!;
    public AdManager Ads => AdManager.Instance!;
    public UIManager Ui => UIManager.Instance!;
    public RecordingAnalytics Analytics { get; }
    public float TimeScale => Session.World.Time.TimeScale;

    public void Frames(int n) => Session.Host.RunFrames(n);
    public void Seconds(float s) => Session.Host.RunSeconds(s);

    /// <summary>A video is available and the ad manager knows it.</summary>
    public void VideoReady(bool ready = true)
    {
        Net.RewardedAvailable = ready;
        Ads.CheckRewardedAvailable();
    }

    public void Dispose() => Session.Dispose();
}

/// <summary>
/// The ad steps among what the analytics services wrote, each as one short line: "state id" for a
/// rewarded offer's step (impression, successful, offered, noThanks...), "interstitial_progress",
/// "banner_ad_tapped", "fullscreen N" and "rewarded N" for the watched counts.
/// </summary>
public sealed class RecordingAnalytics
{
    private static readonly Dictionary<string, string> States = new()
    {
        ["reward_popup_claim_tapped"] = "claimTapped", ["reward_popup_shown"] = "offered", ["reward_popup_no_thanks"] = "noThanks",
        ["rw_impression"] = "impression", ["rw_skipped"] = "skipped", ["rw_successful"] = "successful", ["rw_failed"] = "failed",
    };

    private readonly string folder;
    private readonly int skip;

    public RecordingAnalytics(string folder)
    {
        this.folder = folder;
        skip = MergeTurrets.Tests.Analytics.AnalyticsLines.Read(folder).Count;
    }

    public List<string> Lines
    {
        get
        {
            var lines = new List<string>();
            foreach (var line in MergeTurrets.Tests.Analytics.AnalyticsLines.Read(folder).Skip(skip))
            {
                var p = line.GetProperty("parameters");
                string? name = p.TryGetProperty("name", out var n) && n.ValueKind == System.Text.Json.JsonValueKind.String ? n.GetString() : null;
                if (name is null) continue;
                string op = line.GetProperty("service").GetString() + "." + line.GetProperty("operation").GetString();
                if (op == "publisher.event")
                {
                    if (States.TryGetValue(name, out var state))
                        lines.Add(state + " " + Value(p, "name"));
                    else if (name is "interstitial_progress" or "banner_ad_tapped")
                        lines.Add(name);
                }
                else if (op == MergeTurrets.Platform.AppAnalyticsService.Service + ".event")
                {
                    if (name == "watched_fullscreen_video") lines.Add("fullscreen " + Count(p));
                    else if (name == "watch_rewarded") lines.Add("rewarded " + Count(p));
                }
            }
            return lines;
        }
    }

    /// <summary>A value of the event's values bag.</summary>
    private static string Value(System.Text.Json.JsonElement p, string key)
    {
        foreach (var bag in p.EnumerateObject())
            if (bag.Value.ValueKind == System.Text.Json.JsonValueKind.Object && bag.Value.TryGetProperty(key, out var v))
                return v.ToString();
        return "";
    }

    private static string Count(System.Text.Json.JsonElement p) => Value(p, "fullscreen_video_count") + Value(p, "rewarded_ad_count");
}
