using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace TractorSiege.EndToEnd.Tests.Balance;

/// <summary>
/// Which publish carries the balance lab: every publish command the repository gives, evaluated by
/// MSBuild with that command's own properties. The release archives must be the player's build; a
/// cluster recipe that published a build without the lab would fail on every node.
/// </summary>
public sealed partial class LabBuildTests
{
    [Theory]
    [InlineData("scripts/release.sh", false)]
    [InlineData("README.md", false)]
    [InlineData("deploy/balance-job.yaml", true)]
    [InlineData("deploy/balance-array.sbatch", true)]
    [InlineData("docs/balance.md", true)]
    public async Task EveryPublishCommand_CarriesTheLabOnlyWhereItIsWanted(string file, bool lab)
    {
        var commands = File.ReadAllLines(Path.Combine(SourceTree.Root, file))
            .Where(line => PublishCommand().IsMatch(line)).ToArray();
        Assert.NotEmpty(commands);
        foreach (var command in commands)
        {
            var properties = PropertyFlag().Matches(command).Select(m => m.Value).ToArray();
            var (references, constants) = await Evaluate(properties);
            Assert.True(lab == references.Any(r => r.EndsWith("TractorSiege.Lab.csproj", StringComparison.Ordinal)),
                $"{file}: {command.Trim()} references [{string.Join(", ", references)}]");
            // The launcher calls into the lab exactly when the lab is referenced.
            Assert.Equal(lab, constants.Split(';').Contains("BALANCE_LAB"));
        }
    }

    /// <summary>The executable's project references and compile constants for a release publish with <paramref name="properties"/>.</summary>
    private static async Task<(string[] References, string Constants)> Evaluate(string[] properties)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "msbuild", Path.Combine(SourceTree.Root, "src/TractorSiege/TractorSiege.csproj"), "-nologo",
                     "-p:Configuration=Release", "-p:RuntimeIdentifier=linux-x64",
                     "-getItem:ProjectReference", "-getProperty:DefineConstants" })
            start.ArgumentList.Add(arg);
        foreach (var property in properties) start.ArgumentList.Add(property);
        using var child = Process.Start(start)!;
        var error = child.StandardError.ReadToEndAsync();
        var output = await child.StandardOutput.ReadToEndAsync();
        await child.WaitForExitAsync();
        Assert.True(child.ExitCode == 0, await error + output);
        using var json = JsonDocument.Parse(output);
        var references = json.RootElement.GetProperty("Items").GetProperty("ProjectReference").EnumerateArray()
            .Select(item => item.GetProperty("Identity").GetString()!).ToArray();
        return (references, json.RootElement.GetProperty("Properties").GetProperty("DefineConstants").GetString()!);
    }

    [GeneratedRegex(@"dotnet publish \S+ -c Release")]
    private static partial Regex PublishCommand();

    [GeneratedRegex(@"-p:\w+=\w+")]
    private static partial Regex PropertyFlag();
}
