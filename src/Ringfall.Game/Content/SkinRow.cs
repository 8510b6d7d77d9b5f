namespace Ringfall.Game.Content;

/// <summary>One skin as authored in skins.json: price and the colours of head and body.</summary>
public sealed record SkinRow(string Name, int Price, string Head, string Body);
