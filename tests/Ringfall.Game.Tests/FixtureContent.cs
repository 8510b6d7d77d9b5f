using Ringfall.Game.Content;

namespace Ringfall.Game.Tests;

/// <summary>
/// The tests' own content (small open arenas of five enemies, carts of 100 heal points and up, the default
/// balancer), read once: rule tests keep their numbers while the shipped arenas and prices are tuned.
/// </summary>
internal static class FixtureContent
{
    private static readonly Lazy<GameContent> s_content = new(() => GameContent.Load(Path.Combine(AppContext.BaseDirectory, "fixture-content")));

    public static GameContent Value => s_content.Value;
}
