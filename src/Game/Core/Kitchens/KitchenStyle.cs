namespace KitchenSiege.Game.Core;

/// <summary>Colours and furniture of one kitchen, read from "Levels/Kitchens".</summary>
public sealed class KitchenStyle
{
    public int Kitchen;
    public string Title = "";
    public string Floor = "#D8CCB0";
    public string FloorTexture = "Tiles";
    public string Wall = "#EFE6D6";
    public string Trim = "#8B5A2B";
    public string Counter = "#8B5A2B";
    public string CounterTop = "#EEE6D8";
    public string Accent = "#C0392B";
    public string Metal = "#3A3A3A";
    public List<KitchenProp>? Props;
}

/// <summary>One piece of furniture: its kind, its place on the floor and its turn (degrees, clockwise from above).</summary>
public sealed class KitchenProp
{
    public string Kind = "";
    public float X;
    public float Z;
    public float RotY;
}

/// <summary>The content file listing the seven kitchens.</summary>
public sealed class KitchenStyleFile
{
    public const string ResourcePath = "Levels/Kitchens";

    public List<KitchenStyle>? Kitchens;
}
