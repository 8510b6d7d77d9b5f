namespace Ringfall.Game.Weapons;

/// <summary>One catalogue row, read and authored in place: the five fields of one kind id.</summary>
public readonly ref struct WeaponsStatsRow
{
    public readonly ref int Damage;
    public readonly ref int Price;
    public readonly ref float Length;
    public readonly ref float RotationSpeed;
    public readonly ref float Offset;

    public WeaponsStatsRow(ref int damage, ref int price, ref float length, ref float rotationSpeed, ref float offset)
    {
        Damage = ref damage;
        Price = ref price;
        Length = ref length;
        RotationSpeed = ref rotationSpeed;
        Offset = ref offset;
    }
}
