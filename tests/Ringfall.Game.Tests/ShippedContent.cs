using Ringfall.Game.Content;

namespace Ringfall.Game.Tests;

/// <summary>The content next to the test binaries, read once: loading it for every test would dominate the run.</summary>
internal static class ShippedContent
{
    private static readonly Lazy<GameContent> s_content = new(GameContent.LoadShipped);

    public static GameContent Value => s_content.Value;
}
