/*
 * Exercises the ads manager against a scripted ad network: what it shows or declines, what it
 * answers to callers, and what it does to time, music, revenue reports and consent. Ready returns
 * a host whose ads have loaded, and ArmAndCoolDown brings interstitials to the point where the
 * next request is accepted. Tests then make a request, move the clock with Step and end the ad
 * with host.Ads.Close. Order matters throughout, because the first interstitial request is
 * declined and the cooldown restarts when an ad closes.
 */
using System.Text.Json.Nodes;
using Delvora.Engine.Rendering;
using Delvora.Engine.Storage;
using Delvora.Services;

namespace Delvora.Tests.Services;

public sealed class AdsManagerTests
{
    /// <summary>
    /// Cooldown in seconds. Ready puts it in the configuration and the tests derive their waits
    /// from it, so both change together.
    /// </summary>
    private const float Interval = 20f;

    /// <summary>A started host whose SDK is initialised and whose formats have loaded.</summary>
    private static ServicesHost Ready(Dictionary<string, JsonNode?>? config = null)
    {
        config ??= [];
        // TryAdd keeps an interval that the caller has set; otherwise the caller's dictionary
        // gains this entry.
        config.TryAdd("InterstitialInterval", Interval);
        var host = new ServicesHost(config);
        host.Frame();
        host.Frame();
        return host;
    }

    /// <summary>Arms interstitials (the first request is always declined) and lets the cooldown run out.</summary>
    private static void ArmAndCoolDown(ServicesHost host)
    {
        host.AdsManager.ShowInterstitial(null, -1, false);
        // Half a second beyond the cooldown avoids a request right on its edge. Ten frames a
        // second keep the wait to about 205 frames.
        host.Step(Interval + 0.5f, fps: 10);
    }

    /// <summary>
    /// Covers both ways of having no ads: no configuration record at all, and a record whose unit
    /// identifiers are empty.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_unit_identifiers_or_configuration_every_request_declines_at_once(bool missingRecord)
    {
        using var host = missingRecord
            ? new ServicesHost(noConfig: true)
            : new ServicesHost(new() { ["AndroidInterstitial"] = "", ["AndroidRewarded"] = "", ["AndroidBanner"] = "" });
        host.Step(0.5f);
        var ads = host.AdsManager;

        bool? outcome = null;
        var continued = 0;
        Assert.False(ads.ShowRewarded(r => outcome = r));
        Assert.False(ads.ShowInterstitial(() => continued++, -1, false));
        // True as the last argument gets past the cooldown elsewhere, but it cannot bring up an ad
        // that does not exist.
        Assert.False(ads.ShowInterstitial(() => continued++, -1, true));

        // The variable is nullable and Assert.False rejects null, so this also proves that the
        // callback was called.
        Assert.False(outcome);
        // A declined interstitial still runs its continuation, or the game would wait for an ad
        // that is not coming.
        Assert.Equal(2, continued);
        Assert.False(ads.IsRewardBasedVideo());
        Assert.DoesNotContain(host.Ads.Calls, c => c.StartsWith("load:", StringComparison.Ordinal));
        Assert.True(host.Log.Contains("[Tessera][CONFIG][Ads] not init"));
        if (missingRecord)
        {
            Assert.True(host.Log.Contains("missing or malformed"));
        }
    }

    [Fact]
    public void A_malformed_configuration_record_turns_ads_and_sound_off()
    {
        // The text breaks off inside a literal, so it is not valid JSON. Sound depends on the same
        // record, hence the silent effect below.
        using var host = new ServicesHost(rawConfig: "{ \"SoundEffect\": tru");
        host.Step(0.5f);

        Assert.False(host.AdsManager.IsRewardBasedVideo());
        Assert.Null(host.Sound.PlayEffect("Pop"));
        Assert.Empty(host.Audio.Voices);
    }

    [Fact]
    public void The_first_interstitial_request_only_arms_the_flow_and_the_cooldown_paces_the_rest()
    {
        using var host = Ready();
        var ads = host.AdsManager;
        // The cooldown runs out and an ad is ready before the first request, so its refusal can
        // come from the arming alone.
        host.Step(Interval + 0.5f, fps: 10);
        Assert.True(host.Ads.IsInterstitialReady("local-interstitial"));

        var continued = 0;
        Assert.False(ads.ShowInterstitial(() => continued++, -1, false));
        Assert.Equal(1, continued);

        Assert.True(ads.ShowInterstitial(() => continued++, -1, false));
        Assert.True(ads.interstitialVisible);
        // Once an ad is shown, the continuation waits for the close; a declined request runs it at
        // once.
        Assert.Equal(1, continued);
        host.Ads.Close();
        Assert.Equal(2, continued);

        // The cooldown restarts at the close and runs in real time, even while game time is stopped.
        host.Clock.TimeScale = 0f;
        // Stops one second short of the 20, so the normal request is declined while the forced one
        // after it is shown.
        host.Step(Interval - 1f, fps: 10);
        Assert.False(ads.ShowInterstitial(() => continued++, -1, false));
        Assert.Equal(3, continued);
        Assert.True(ads.ShowInterstitial(null, -1, true));
        host.Ads.Close();

        // Closing the forced ad started the cooldown again, so the full interval has to pass once
        // more.
        host.Step(Interval + 0.5f, fps: 10);
        Assert.True(ads.ShowInterstitial(null, -1, false));
    }

    /// <summary>
    /// A negative delay shows the ad at once without a backdrop, zero shows it at once over the
    /// backdrop, and a positive delay puts up the backdrop first and the ad later.
    /// </summary>
    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, true)]
    [InlineData(2.5f, true)]
    public void The_interstitial_delay_decides_the_backdrop_and_when_the_ad_shows(float delay, bool backdrop)
    {
        using var host = Ready();
        ArmAndCoolDown(host);
        var ads = host.AdsManager;

        Assert.True(ads.ShowInterstitial(null, delay, false));

        Assert.Equal(backdrop, ads.iInterstitial!.Visible);
        Assert.Equal(delay <= 0, ads.interstitialVisible);
        if (delay > 0)
        {
            // For a delay of 2.5 this checks at 2.3 seconds, before the ad is due, and then at
            // 2.7, after it.
            host.Step(delay - 0.2f);
            Assert.False(ads.interstitialVisible);
            host.Step(0.4f);
            Assert.True(ads.interstitialVisible);
        }

        host.Ads.Close();
        Assert.False(ads.iInterstitial.Visible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_pays_only_when_the_reward_came_before_the_close(bool rewardFirst)
    {
        using var host = Ready();
        bool? outcome = null;

        Assert.True(host.AdsManager.ShowRewarded(r => outcome = r));
        Assert.True(host.AdsManager.rewardedVisible);
        // No answer is given while the video is on screen; the caller hears once it closes.
        Assert.Null(outcome);
        host.Ads.Close(rewarded: rewardFirst);

        Assert.Equal(rewardFirst, outcome);
        Assert.False(host.AdsManager.rewardedVisible);
        // The counters record that a video was shown, so they go up even when it was closed
        // without a reward.
        Assert.Equal(1, host.Data.GetRewardedsNb());
        Assert.Equal(1, host.Root.analyticsManager!.GetSession().events["rewarded_show"]);
        // The next video is already loading.
        Assert.True(host.AdsManager.IsRewardBasedVideo());
    }

    [Fact]
    public void A_full_screen_ad_freezes_game_time_and_pauses_the_music_until_it_closes()
    {
        using var host = Ready();
        host.Sound.PlayMusic("Meadow");
        var music = host.Sound.GetMusicAudiosource()!;
        // A scale other than 1 shows that closing the ad restores the earlier value and does not
        // just set normal speed.
        host.Clock.TimeScale = 2f;

        host.AdsManager.ShowRewarded(_ => { });
        Assert.Equal(0f, host.Clock.TimeScale);
        Assert.True(music.IsPaused);
        var gameTime = host.Clock.Time;
        host.Step(1f);
        Assert.Equal(gameTime, host.Clock.Time);

        host.Ads.Close(rewarded: true);
        Assert.Equal(2f, host.Clock.TimeScale);
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// An override of True or False wins over the configured value, and NoOverride leaves the
    /// configuration in charge. Where the rule says reset, the interstitial requested afterwards is
    /// declined.
    /// </summary>
    [Theory]
    [InlineData(true, AdsManager.BooleanOverride.NoOverride, false)]
    [InlineData(false, AdsManager.BooleanOverride.NoOverride, true)]
    [InlineData(false, AdsManager.BooleanOverride.True, false)]
    [InlineData(true, AdsManager.BooleanOverride.False, true)]
    public void A_rewarded_video_restarts_the_interstitial_cooldown_under_the_reset_rule(
        bool resetDelay, AdsManager.BooleanOverride rewardedOverride, bool interstitialAfter)
    {
        using var host = Ready(new() { ["rewardedResetDelay"] = resetDelay });
        host.AdsManager.rewardedResetDelayOverride = rewardedOverride;
        ArmAndCoolDown(host);

        host.AdsManager.ShowRewarded(_ => { });
        host.Ads.Close(rewarded: true);
        // One second is far less than the interval, so an interstitial is accepted here only if
        // the earlier cooldown, already run out, was left alone.
        host.Step(1f);

        Assert.Equal(interstitialAfter, host.AdsManager.ShowInterstitial(null, -1, false));
    }

    [Fact]
    public void A_display_failure_answers_the_caller_and_resumes_the_music()
    {
        using var host = Ready();
        host.Sound.PlayMusic("Meadow");
        var music = host.Sound.GetMusicAudiosource()!;
        ArmAndCoolDown(host);

        bool? outcome = null;
        // The flag covers one show, so it is set again before the interstitial.
        host.Ads.FailNextShow = true;
        host.AdsManager.ShowRewarded(r => outcome = r);
        Assert.False(outcome);
        Assert.True(music.IsPlaying);
        Assert.Equal(1f, host.Clock.TimeScale);

        var continued = 0;
        host.Ads.FailNextShow = true;
        // The request counts as accepted even though the display fails, so the return value is
        // true. The continuation must still run, exactly once, and the backdrop must go.
        Assert.True(host.AdsManager.ShowInterstitial(() => continued++, 0f, false));
        Assert.Equal(1, continued);
        Assert.False(host.AdsManager.iInterstitial!.Visible);
        Assert.True(music.IsPlaying);

        // Both formats load again at once.
        Assert.True(host.AdsManager.IsRewardBasedVideo());
        Assert.True(host.Ads.IsInterstitialReady("local-interstitial"));
    }

    [Fact]
    public void A_failed_load_is_retried_two_seconds_later()
    {
        using var host = new ServicesHost();
        // Turned off before the first step, so the first load is the one that fails.
        host.Ads.Fill = false;
        host.Step(0.1f);
        var loads = host.Ads.Calls.Count(c => c == "load:local-rewarded");
        host.Ads.Fill = true;

        // The failure falls within the first 0.1 seconds. After 1.8 more at most 1.9 have passed
        // and no retry is due; a further 0.4 brings it past two seconds.
        host.Step(1.8f);
        Assert.Equal(loads, host.Ads.Calls.Count(c => c == "load:local-rewarded"));
        host.Step(0.4f);
        Assert.True(host.AdsManager.IsRewardBasedVideo());
    }

    /// <summary>
    /// 0.00004 + 0.00004 = 0.00008 is held back and the next 0.00003 brings 0.00011, which is
    /// reported; 0.0001 is enough by itself. The report carries the whole sum, as in 0.00005 + 0.02
    /// = 0.02005.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.00004, 0.00004, 0.00003 }, 0.00011)]
    [InlineData(new[] { 0.0001 }, 0.0001)]
    [InlineData(new[] { 0.00005, 0.02 }, 0.02005)]
    public void Small_revenues_add_up_per_format_network_and_country_until_they_reach_the_threshold(
        double[] revenues, double reported)
    {
        using var host = Ready();
        for (var i = 0; i < revenues.Length; i++)
        {
            host.Ads.Rewarded.RaiseRevenuePaid("local-rewarded", ScriptedAdMediation.Info("local-rewarded", "REWARDED", revenues[i]));
            var impressions = host.Analytics.Events.Where(e => e.Name == "ad_impression").ToList();
            if (i < revenues.Length - 1)
            {
                Assert.Empty(impressions);
                // The held sum is kept in the stored data under format, network and country joined
                // into one key.
                Assert.Equal(revenues[..(i + 1)].Sum(), host.Data.GetKestrelRevenue()["REWARDEDTestNetFR"], 1e-12);
            }
            else
            {
                var impression = Assert.Single(impressions);
                // The order of the parameters is part of the check, and the lines below rely on it
                // when they pick the name at index 2 and the value at index 4.
                Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"],
                    impression.Parameters.Select(p => p.Key));
                Assert.Equal(reported, (double)impression.Parameters[4].Value, 1e-12);
                Assert.Equal("local-rewarded", impression.Parameters[2].Value);
                // Reporting removes the held sum, so the same revenue is not counted in a later
                // report.
                Assert.Empty(host.Data.GetKestrelRevenue());
            }
        }

        var records = host.Root.analyticsManager!.GetSession().ads_rewarded;
        // The session keeps one record per payment, including those too small to be reported on
        // their own.
        Assert.Equal(revenues.Length, records.Count);
        // The ad network never gives a currency: the report says null, not an empty text.
        Assert.Equal(("local-rewarded", null), (records[0].ad_unit_id, records[0].currency));
        Assert.Contains("\"currency\":null", host.Root.analyticsManager.GetSessionJson(), StringComparison.Ordinal);
    }

    [Fact]
    public void Revenues_of_another_network_are_kept_apart()
    {
        using var host = Ready();
        // Pooled, the two payments would make 0.00012 and be reported. Kept per network, each
        // stays at 0.00006, below the threshold.
        host.Ads.Interstitial.RaiseRevenuePaid("i", ScriptedAdMediation.Info("i", "INTER", 0.00006, "A"));
        host.Ads.Interstitial.RaiseRevenuePaid("i", ScriptedAdMediation.Info("i", "INTER", 0.00006, "B"));

        Assert.DoesNotContain("ad_impression", host.Analytics.Names);
        Assert.Equal(2, host.Data.GetKestrelRevenue().Count);
    }

    /// <summary>
    /// An override of True or False beats the configured transparency, and NoOverride follows it.
    /// Alpha 0 is transparent and 1 opaque.
    /// </summary>
    [Theory]
    [InlineData(false, AdsManager.BooleanOverride.True, 0f)]
    [InlineData(true, AdsManager.BooleanOverride.False, 1f)]
    [InlineData(true, AdsManager.BooleanOverride.NoOverride, 0f)]
    [InlineData(false, AdsManager.BooleanOverride.NoOverride, 1f)]
    public void The_banner_backdrop_is_transparent_or_opaque_white_by_configuration_and_override(
        bool transparent, AdsManager.BooleanOverride bannerOverride, float alpha)
    {
        using var host = Ready(new() { ["TransparentBannerBackground"] = transparent });
        Assert.True(host.AdsManager.iBanner!.Visible);
        Assert.Contains("banner-show", host.Ads.Calls);

        // Set while the banner is already on screen, so the colour has to follow the property
        // without a new show.
        host.AdsManager.bannerTransparencyOverride = bannerOverride;

        Assert.Equal(new Color(alpha, alpha, alpha, alpha), host.AdsManager.iBanner.color);
        host.AdsManager.HideBanner(true);
        Assert.False(host.AdsManager.iBanner.Visible);
    }

    [Theory]
    [InlineData(AdSdkConfiguration.ConsentFlowUserGeography.Gdpr, 1, 0)]
    [InlineData(AdSdkConfiguration.ConsentFlowUserGeography.Other, 0, 1)]
    public void The_data_privacy_choice_opens_the_consent_dialog_in_the_gdpr_region_and_the_policy_elsewhere(
        AdSdkConfiguration.ConsentFlowUserGeography geography, int dialogs, int pages)
    {
        using var host = new ServicesHost();
        // The region is set before the first frame, so it is in place when the ad network starts
        // up.
        host.Ads.Config = new("DE", geography);
        host.Frame();

        host.AdsManager.DisplayGDPR();

        Assert.Equal(dialogs, host.Ads.ConsentDialogs);
        // Exactly one of the two happens: the dialog in the GDPR region, the policy page
        // elsewhere.
        Assert.Equal(pages, host.Platform.OpenedUrls.Count(u => u == AdsManager.DATA_PRIVACY_URL));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_consent_answer_is_stored_and_told_to_the_network_at_the_next_start(bool personalised)
    {
        var store = new MemoryKeyValueStore();
        // The inner block disposes the first host before the second starts, leaving the store as
        // the one link between them.
        using (var first = new ServicesHost(store: store))
        {
            first.Ads.Config = new("DE", AdSdkConfiguration.ConsentFlowUserGeography.Gdpr);
            first.Frame();
            // Before the player has answered, the network has been told neither yes nor no.
            Assert.Null(first.Ads.StoredConsent);
            first.Ads.ConsentAnswer = personalised;
            first.AdsManager.DisplayGDPR();
            first.App.Quit();
        }

        using var next = new ServicesHost(store: store);
        next.Frame();

        Assert.Equal(personalised, next.Ads.StoredConsent);
        // The default of -1 tells a missing answer from a stored refusal, which is 0.
        Assert.Equal(personalised ? 1 : 0, store.GetInt("GDPR_ADS1", -1));
    }
}
