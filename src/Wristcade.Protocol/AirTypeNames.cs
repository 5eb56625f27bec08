namespace Wristcade.Protocol;

/// <summary>Game names without formatting an enum value each time; the enumeration is their one home.</summary>
public static class AirTypeNames
{
    // In value order; the values run 0, 1, 2 ... without gaps.
    static readonly string[] s_names = Enum.GetNames<AirType>();

    public const string Basketball = nameof(AirType.airBasketball);
    public const string Revolver = nameof(AirType.airRevolver);
    public const string Whip = nameof(AirType.airWhip);
    public const string MotoPower = nameof(AirType.airMotoPower);
    public const string Slap = nameof(AirType.airSlap);
    public const string Frisbee = nameof(AirType.airFrisbee);
    public const string Golf = nameof(AirType.airGolf);

    /// <summary>Every game's wire name, in value order.</summary>
    public static IReadOnlyList<string> All => s_names;

    /// <summary>Number of games.</summary>
    public static int Count => s_names.Length;

    /// <summary>The wire name of a game; a value outside the enumeration gets its number, as enums print.</summary>
    public static string Name(AirType type) =>
        (uint)type < (uint)s_names.Length ? s_names[(int)type] : ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The game of a wire name (exact, case-sensitive).</summary>
    public static bool TryParse(string? name, out AirType type)
    {
        for (int i = 0; i < s_names.Length; i++)
        {
            if (string.Equals(s_names[i], name, StringComparison.Ordinal))
            {
                type = (AirType)i;
                return true;
            }
        }
        type = default;
        return false;
    }
}
