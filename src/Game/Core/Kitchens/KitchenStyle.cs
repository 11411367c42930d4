namespace KitchenSiege.Game.Core;

/// <summary>Colours and furniture of one kitchen, read from "Levels/Kitchens".</summary>
public sealed class KitchenStyle
{
    public int kitchen;
    public string title = "";
    public string floor = "#D8CCB0";
    public string floorTexture = "Tiles";
    public string wall = "#EFE6D6";
    public string trim = "#8B5A2B";
    public string counter = "#8B5A2B";
    public string counterTop = "#EEE6D8";
    public string accent = "#C0392B";
    public string metal = "#3A3A3A";
    public List<KitchenProp>? props;
}

/// <summary>One piece of furniture: its kind, its place on the floor and its turn (degrees, clockwise from above).</summary>
public sealed class KitchenProp
{
    public string kind = "";
    public float x;
    public float z;
    public float rotY;
}

/// <summary>The content file listing the seven kitchens.</summary>
public sealed class KitchenStyleFile
{
    public const string ResourcePath = "Levels/Kitchens";

    public List<KitchenStyle>? kitchens;
}
