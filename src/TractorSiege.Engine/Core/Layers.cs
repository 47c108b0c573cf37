namespace TractorSiege.Engine.Core;

/// <summary>
/// The layer table: up to 32 named layers. The built-in names come first; more can be defined.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 1;
    public const int Player = 2;
    public const int Enemy = 3;
    public const int Tower = 4;
    public const int Bullet = 5;
    public const int EnemyBullet = 6;
    public const int IgnorePlayer = 7;
    public const int UI = 8;
    public const int Debris = 9;
    public const int Trigger = 10;

    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        string[] builtIn = ["Default", "Ground", "Player", "Enemy", "Tower", "Bullet", "EnemyBullet", "IgnorePlayer", "UI", "Debris", "Trigger"];
        for (var i = 0; i < builtIn.Length; i++) Names[i] = builtIn[i];
    }

    /// <summary>The layer index of <paramref name="name"/>, or -1 when there is none.</summary>
    public static int ByName(string name)
    {
        for (var i = 0; i < Names.Length; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="index"/>, or an empty string.</summary>
    public static string NameOf(int index) => (uint)index < 32 ? Names[index] ?? "" : "";

    /// <summary>Names a free layer slot (or returns the existing index of that name).</summary>
    public static int Define(string name)
    {
        var existing = ByName(name);
        if (existing >= 0) return existing;
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] is not null) continue;
            Names[i] = name;
            return i;
        }
        throw new InvalidOperationException("All 32 layers are in use.");
    }

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public static LayerMask Mask(params string[] names)
    {
        uint bits = 0;
        foreach (var n in names)
        {
            var i = ByName(n);
            if (i >= 0) bits |= 1u << i;
        }
        return new LayerMask(bits);
    }
}
