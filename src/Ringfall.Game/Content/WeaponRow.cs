namespace Ringfall.Game.Content;

/// <summary>
/// One weapon as authored in weapons.json, in weapon-index order: its kind id and catalogue row, the spacer factor,
/// and the parts of its blade. <see cref="Length"/> is both the shop's figure and the blade's modelled length.
/// </summary>
public sealed record WeaponRow(
    int Id,
    string Name,
    int Damage,
    int Price,
    float Length,
    float RotationSpeed,
    float Offset,
    float SpacerMultipler,
    ModelPart[] Parts);
