namespace Ringfall.Game.Content;

/// <summary>
/// One skin as authored in skins.json: price, the colours of head and body, and the accessories that make the
/// look its own (placed in the head's and the body's own space, the face towards +z). A head is round and a body a
/// capsule unless the row names another shape.
/// </summary>
public sealed record SkinRow(string Name, int Price, string Head, string Body, ModelPart[]? HeadParts = null, ModelPart[]? BodyParts = null,
    string? HeadShape = null, string? BodyShape = null);
