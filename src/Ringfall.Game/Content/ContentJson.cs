using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ringfall.Game.Content;

/// <summary>
/// The readers of the content files, generated when the game is built: reading them at start-up then costs no
/// reflection over the row types, which was most of the time a start spent on content.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    // A field left out or set to null is a mistake to name, not a zero or a crash later.
    RespectRequiredConstructorParameters = true,
    RespectNullableAnnotations = true)]
[JsonSerializable(typeof(List<CartRow>))]
[JsonSerializable(typeof(List<SkinRow>))]
[JsonSerializable(typeof(NickNamesFile))]
[JsonSerializable(typeof(List<ArenaLayout>))]
[JsonSerializable(typeof(WeaponsFile))]
[JsonSerializable(typeof(PickupsFile))]
internal sealed partial class ContentJson : JsonSerializerContext;
