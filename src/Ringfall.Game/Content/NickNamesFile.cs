namespace Ringfall.Game.Content;

/// <summary>The shape of nicknames.json.</summary>
public sealed record NickNamesFile(List<string> NickNames);
