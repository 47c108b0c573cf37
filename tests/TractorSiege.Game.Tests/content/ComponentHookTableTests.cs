using System.Reflection;
using TractorSiege.Engine.Core;
using TractorSiege.Game.Content;

namespace TractorSiege.Game.Tests.Content;

/// <summary>
/// The hook table the build writes for each assembly must cover every component type the engine
/// and the game ship with (or their first attachment reads reflection again), and agree with what
/// reflection reads of each.
/// </summary>
public class ComponentHookTableTests
{
    public static TheoryData<string> Assemblies => new() { "TractorSiege.Engine", "TractorSiege.Game" };

    private static Assembly Load(string name) =>
        name == "TractorSiege.Engine" ? typeof(Component).Assembly : typeof(GlobalManagerTemplate).Assembly;

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Table_DeclaresEveryComponentTypeAsReflectionReadsIt(string assembly)
    {
        var types = Load(assembly).GetTypes().Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract).ToList();
        Assert.NotEmpty(types);
        var hooked = 0;
        foreach (var type in types)
        {
            Assert.True(HookScanner.TryDeclared(type, out var declared), $"{type} is not in the table (a private, file-local or generic type cannot be)");
            Assert.Equal(HookScanner.Scan(type), declared);
            if (declared != HookMask.None) hooked++;
        }
        // The table says something: some of each assembly's types tick.
        Assert.NotEqual(0, hooked);
    }
}
