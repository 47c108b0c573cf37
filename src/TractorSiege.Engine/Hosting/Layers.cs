using TractorSiege.Engine.Core;

namespace TractorSiege.Engine.Hosting;

/// <summary>The calling thread's engine's layer names (<see cref="EngineCore.LayerNames"/>), for game code.</summary>
/// <remarks>The engine names only <see cref="Default"/>; the game names the rest when it installs.</remarks>
public static class Layers
{
    public const int Default = 0;

    private static LayerTable Table => EngineCore.Require.LayerNames;

    /// <summary>The layer index of <paramref name="name"/>, or -1 when there is none.</summary>
    public static int ByName(string name) => Table.ByName(name);

    /// <summary>The name of layer <paramref name="index"/>, or an empty string.</summary>
    public static string NameOf(int index) => Table.NameOf(index);

    /// <summary>Names a free layer slot (or returns the existing index of that name).</summary>
    public static int Define(string name) => Table.Define(name);

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public static LayerMask Mask(params ReadOnlySpan<string> names) => Table.Mask(names);
}
