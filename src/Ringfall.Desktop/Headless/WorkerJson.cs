using System.Text.Json.Serialization;
using Ringfall.Game.Autoplay;

namespace Ringfall.Desktop.Headless;

/// <summary>
/// What a worker answers for a round, read and written by code generated when the game is built, with no reflection:
/// the native image has none to read the outcome's members with.
/// </summary>
[JsonSerializable(typeof(RoundOutcome))]
internal sealed partial class WorkerJson : JsonSerializerContext;
