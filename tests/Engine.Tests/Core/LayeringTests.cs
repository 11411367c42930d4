/*
 * Guards the layering in two ways: by reading the Include names in the project files, and by
 * reading the reference tables of the compiled assemblies. Both compare against the Forbidden
 * names as case-insensitive substrings. RepositoryRoot anchors the paths, so the tests must run
 * from somewhere below the solution file, with the game already built in the same configuration.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using KitchenSiege.Engine;

namespace KitchenSiege.Engine.Tests.Core;

/// <summary>The engine and the game run headless: neither may reach raylib, directly or through the backend.</summary>
public class LayeringTests
{
    /// <summary>
    /// Matched as parts of a name, so Engine.Raylib also catches a project path that contains it.
    /// </summary>
    private static readonly string[] Forbidden = ["Raylib-cs", "Raylib_cs", "Engine.Raylib"];

    private static string RepositoryRoot()
    {
        // Climbs one parent at a time until the solution file is found; dir becomes null above the
        // drive's root, and the method then throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "KitchenSiege.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no KitchenSiege.sln above the test folder");
    }

    /// <summary>The Game assembly of the same build as this test assembly (.../bin/Configuration/tfm).</summary>
    private static string GameAssembly()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // From bin/Release/tfm, here.Parent.Name is Release and here.Name is tfm, so the game's
        // output from another configuration is not picked up by mistake.
        string path = Path.Combine(RepositoryRoot(), "src", "Game", "bin", here.Parent!.Name, here.Name, "KitchenSiege.Game.dll");
        Assert.True(File.Exists(path), $"the game is not built: {path}");
        return path;
    }

    /// <summary>
    /// Reads the metadata from the file without loading the assembly, so none of its dependencies
    /// have to be found. The table lists direct references only.
    /// </summary>
    private static List<string> ReferencesOf(string assemblyPath)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var names = new List<string>();
        foreach (var handle in md.AssemblyReferences) names.Add(md.GetString(md.GetAssemblyReference(handle).Name));
        return names;
    }

    public static TheoryData<string> Projects => new() { "src/Engine/Engine.csproj", "src/Game/Game.csproj" };

    [Theory]
    [MemberData(nameof(Projects))]
    public void Engine_and_game_projects_reference_no_raylib(string project)
    {
        var xml = System.Xml.Linq.XDocument.Load(Path.Combine(RepositoryRoot(), project));
        // LocalName ignores any XML namespace, and an element without Include yields an empty
        // string, which matches no forbidden name.
        var included = xml.Descendants()
            .Where(e => e.Name.LocalName is "PackageReference" or "ProjectReference" or "Reference")
            .Select(e => (string?)e.Attribute("Include") ?? "")
            .ToList();
        // An empty list would pass every check below without testing anything.
        Assert.NotEmpty(included);
        foreach (var name in Forbidden)
            Assert.DoesNotContain(included, i => i.Contains(name, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Engine_and_game_assemblies_reference_no_raylib()
    {
        var engine = typeof(EngineRuntime).Assembly.Location;
        foreach (var path in new[] { engine, GameAssembly() })
        {
            var refs = ReferencesOf(path);
            Assert.Contains("System.Runtime", refs); // the references were read at all
            foreach (var name in Forbidden)
                Assert.DoesNotContain(refs, r => r.Contains(name, StringComparison.OrdinalIgnoreCase));
        }
    }
}
