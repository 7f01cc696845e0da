/*
 * Checks how setting values are read: words for the store, ads and sign-in, and the seconds of an
 * ad countdown. A bad value never throws here; it gives a usable one and a warning, so both tests
 * swap in a memory log sink, call the parsers, put the old sink back and then compare the exact
 * warnings in order.
 */
using Gownery.Engine.Logging;
using Gownery.Platform.Desktop;
using Gownery.Platform.Desktop.Ads;
using Gownery.Platform.Desktop.Store;

namespace Gownery.EndToEnd.Tests.Platform;

public class SettingWordTests
{
    [Fact]
    public void A_word_is_read_whatever_its_case_and_an_unknown_one_is_logged_and_gives_the_first_choice()
    {
        var log = new MemoryLogSink();
        // The sink is put back in the finally block, so a failed assertion does not leave later
        // tests logging into this one.
        var previous = Log.SetScopedSink(log);
        try
        {
            // " Slow " passes although it has spaces around it, and "fail" means the same as
            // "failing".
            Assert.Equal(
                (StoreMode.Slow, StoreMode.Failing, StoreMode.Ok, StoreMode.Ok),
                (StoreOptions.ParseMode(" Slow "), StoreOptions.ParseMode("fail"), StoreOptions.ParseMode(""), StoreOptions.ParseMode("bogus")));
            Assert.Equal((AdMode.Never, AdMode.Fail, AdMode.Ok), (AdOptions.ParseMode("NEVER"), AdOptions.ParseMode("failing"), AdOptions.ParseMode("sometimes")));
            // A sign-in word off the list used to sign in at once without a word.
            Assert.Equal(("ask", "fail", "ok", "ok"), (DesktopPlatform.SignInMode("Ask"), DesktopPlatform.SignInMode("fail"), DesktopPlatform.SignInMode(""), DesktopPlatform.SignInMode("aks")));
        }
        finally
        {
            Log.SetScopedSink(previous);
        }
        // The empty words above gave the first choice too, yet have no line here: only an unknown
        // word is warned about.
        Assert.Equal(
        [
            "settings: Store \"bogus\" is not one of ok, unavailable, slow, failing, fail; using ok",
            "settings: Ads \"sometimes\" is not one of ok, never, slow, fail, failing; using ok",
            "settings: SignIn \"aks\" is not one of ok, ask, fail; using ok",
        ], log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }

    [Fact]
    public void An_ad_countdown_outside_its_range_is_logged_and_the_nearest_end_used()
    {
        var log = new MemoryLogSink();
        var previous = Log.SetScopedSink(log);
        try
        {
            // 1000000 comes down to 60, -3 goes up to 0.5 and 15 stays. NaN has no nearest end, so
            // it takes the default of 5, while infinity counts as too large and gives 60.
            Assert.Equal(
                (60.0, 0.5, 15.0, 5.0, 60.0),
                (AdOptions.Countdown("AdInterstitialSeconds", 1e6, 5), AdOptions.Countdown("AdRewardedSeconds", -3, 15),
                 AdOptions.Countdown("AdRewardedSeconds", 15, 15), AdOptions.Countdown("AdInterstitialSeconds", double.NaN, 5),
                 AdOptions.Countdown("AdRewardedSeconds", double.PositiveInfinity, 15)));
        }
        finally
        {
            Log.SetScopedSink(previous);
        }
        Assert.Equal(
        [
            "settings: AdInterstitialSeconds 1000000 s is outside 0.5-60 s; using 60 s",
            "settings: AdRewardedSeconds -3 s is outside 0.5-60 s; using 0.5 s",
            "settings: AdInterstitialSeconds is not a number; using 5 s",
            "settings: AdRewardedSeconds Infinity s is outside 0.5-60 s; using 60 s",
        ], log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }
}
