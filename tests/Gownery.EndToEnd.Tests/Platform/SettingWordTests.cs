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
        var previous = Log.SetScopedSink(log);
        try
        {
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
        Assert.Equal(
        [
            "settings: Store \"bogus\" is not one of ok, unavailable, slow, failing, fail; using ok",
            "settings: Ads \"sometimes\" is not one of ok, never, slow, fail, failing; using ok",
            "settings: SignIn \"aks\" is not one of ok, ask, fail; using ok",
        ], log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
    }
}
