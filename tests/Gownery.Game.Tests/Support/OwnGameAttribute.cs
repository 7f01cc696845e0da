using System.Reflection;
using Gownery.Game.Core;
using Xunit.Sdk;

[assembly: Gownery.Game.Tests.Support.OwnGame]

namespace Gownery.Game.Tests.Support;

/// <summary>
/// Every test begins a game of its own (<see cref="GameScope"/>): registry slots, server clock,
/// platform, texts and word list are its own, so test classes run side by side.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class OwnGameAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => GameScope.Begin();
}
