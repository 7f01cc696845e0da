using Gownery.Engine.Core;
using Gownery.Game.Platform;

namespace Gownery.Game.Tests.Support;

/// <summary>A share sheet that records every request; the test ends it with <see cref="Finish"/>.</summary>
public sealed class FakeShareSheet : IShareSheet
{
    public List<ShareRequest> Shared { get; } = [];

    /// <summary>The request on screen, or null.</summary>
    public ShareRequest? Showing { get; private set; }

    public event Action<ShareOutcome>? Finished;

    public void Share(ShareRequest request)
    {
        Shared.Add(request);
        Showing = request;
    }

    /// <summary>The player leaves the sheet this way; <see cref="Finished"/> fires on the next frame.</summary>
    public void Finish(ShareOutcome outcome = ShareOutcome.Dismissed)
    {
        Showing = null;
        World.Current.Queue.Post(() => Finished?.Invoke(outcome));
    }
}
