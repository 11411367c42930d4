/*
 * Turns the level catalogue's content file into the LevelsSetup. Register stores a factory under
 * LevelsSetup.ResourcePath; when it runs, Build reads the rows and looks up each named environment
 * in the same resource registry. KitchenEnvironments.Register puts those templates there, so it
 * has to run before the catalogue is built.
 */
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Core;

/// <summary>One row of the catalogue file: the environment is named by its kitchen template.</summary>
public sealed class LevelCatalogueRow
{
    public int Level;
    public string? Environment;
    public KitchenLevel MapLevel;
}

/// <summary>The catalogue as written in "Levels/LevelCatalogue".</summary>
public sealed class LevelCatalogueFile
{
    public const string ResourcePath = "Levels/LevelCatalogue";

    public List<LevelCatalogueRow>? Levels;
    public List<KitchensSprites>? Sprites;
}

/// <summary>Makes <see cref="LevelsSetup"/> from the catalogue file, with each row's environment template resolved.</summary>
public static class LevelCatalogue
{
    public static void Register(EngineRuntime runtime)
        => runtime.Resources.RegisterFactory(LevelsSetup.ResourcePath, () => Build(runtime.Resources));

    public static LevelsSetup Build(ResourceRegistry resources)
    {
        var file = resources.Load<LevelCatalogueFile>(LevelCatalogueFile.ResourcePath);
        if (file == null) Log.Error($"The level catalogue \"{LevelCatalogueFile.ResourcePath}\" is missing");

        var levels = new List<LevelData>();
        if (file?.Levels != null)
            foreach (var row in file.Levels)
            {
                Template? template = null;
                // A row without a name gets a null template silently, while a name that cannot be
                // resolved is logged. Either way the row is added, so users of LevelData must
                // expect a null template.
                if (!string.IsNullOrEmpty(row.Environment))
                {
                    template = resources.Load<Template>(KitchenEnvironments.ResourceFolder + row.Environment);
                    if (template == null) Log.Error($"Level {row.Level}: no environment template \"{KitchenEnvironments.ResourceFolder}{row.Environment}\"");
                }
                levels.Add(new LevelData(row.Level, template, row.MapLevel));
            }
        // A missing file gives an empty setup, not null.
        return new LevelsSetup(levels, file?.Sprites ?? new List<KitchensSprites>());
    }
}
