namespace Ringfall.Engine.Storage;

/// <summary>
/// A stored value of a kind the store does not hold (a fraction, true, a list, a number past 32 bits), kept as its
/// JSON text: the key is present but reads as absent in both types, and the text goes back to disk unchanged until
/// someone writes the key, so one odd value costs nothing else in the file.
/// </summary>
internal sealed record UnreadValue(string Json);
