using System.Reflection;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Tests.Core;

/// <summary>
/// The level benchmark's native build makes only the generic collections the code names, and the JSON reader
/// makes a record's lists and dictionaries by reflection: one missing from its directives file reads as a missing
/// file there (the level catalogue did), and the figure is of another level.
/// </summary>
public sealed class NativeBuildTests
{
    [Fact]
    public void The_native_level_benchmark_keeps_every_collection_a_record_holds()
    {
        var listed = System.Xml.Linq.XDocument.Load(Path.Combine(RepositoryRoot(), "bench", "LevelBench", "rd.xml"))
            .Descendants().Where(e => e.Name.LocalName == "Type").Select(e => (string)e.Attribute("Name")!).ToHashSet();

        var missing = new SortedSet<string>();
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (var assembly in new[] { typeof(GameInstaller).Assembly, typeof(EngineRuntime).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                // Behaviours are built in code, never read from a text.
                if (typeof(Component).IsAssignableFrom(type)) continue;
                foreach (var f in type.GetFields(Declared)) Collect(f.FieldType, listed, missing);
                foreach (var p in type.GetProperties(Declared))
                    if (p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true) Collect(p.PropertyType, listed, missing);
            }
        Assert.Empty(missing);
    }

    private static void Collect(Type type, HashSet<string> listed, SortedSet<string> missing)
    {
        if (type.IsArray) { Collect(type.GetElementType()!, listed, missing); return; }
        if (!type.IsGenericType || type.ContainsGenericParameters) return;
        var definition = type.GetGenericTypeDefinition();
        if ((definition == typeof(List<>) || definition == typeof(Dictionary<,>)) && !listed.Contains(DirectiveName(type)))
            missing.Add(DirectiveName(type));
        foreach (var argument in type.GetGenericArguments()) Collect(argument, listed, missing);
    }

    private static string DirectiveName(Type t) => t.IsGenericType
        ? $"{t.GetGenericTypeDefinition().FullName}[{string.Join(",", t.GetGenericArguments().Select(a => $"[{DirectiveName(a)},{a.Assembly.GetName().Name}]"))}]"
        : t.FullName!;

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "KitchenSiege.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no KitchenSiege.sln above the test folder");
    }
}
