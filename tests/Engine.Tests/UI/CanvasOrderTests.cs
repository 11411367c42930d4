namespace KitchenSiege.Engine.Tests.UI;

public sealed class CanvasOrderTests
{
    private static string Names(IEnumerable<Canvas> canvases) => string.Join(",", canvases.Select(c => c.Name));

    [Fact]
    public void Canvases_switched_off_and_on_again_out_of_order_keep_their_creation_order()
    {
        var host = new HeadlessHost();
        var screenLate = UiFactory.CreateCanvas("screen-late", sortOrder: 1);
        var worldA = UiFactory.CreateWorldCanvas("world-a", new(10f, 10f));
        var screenLow = UiFactory.CreateCanvas("screen-low");
        var worldB = UiFactory.CreateWorldCanvas("world-b", new(10f, 10f));
        UiFactory.CreateCanvas("screen-low-2");
        UiFactory.CreateWorldCanvas("world-c", new(10f, 10f));
        host.Step();

        // As pooled objects do: off in one order, back on in another, some while others are off.
        worldB.GameObject.SetActive(false);
        worldA.GameObject.SetActive(false);
        screenLow.Enabled = false;
        host.Step();
        worldB.GameObject.SetActive(true);
        screenLate.GameObject.SetActive(false);
        screenLow.Enabled = true;
        worldA.GameObject.SetActive(true);
        screenLate.GameObject.SetActive(true);
        host.Step();

        var ui = host.Runtime.GetModule<UiModule>();
        Assert.Equal("screen-late,world-a,screen-low,world-b,screen-low-2,world-c", Names(ui.Canvases));
        // World-space canvases first in creation order, then screen-space ones by sort order, ties by creation.
        Assert.Equal("world-a,world-b,world-c,screen-low,screen-low-2,screen-late",
            Names(ui.BuildDrawLists().Select(d => d.Canvas!)));
    }

    [Fact]
    public void The_drawing_order_follows_sort_orders_modes_and_nesting_changed_after_a_frame()
    {
        var host = new HeadlessHost();
        var a = UiFactory.CreateCanvas("a", sortOrder: 1);
        var b = UiFactory.CreateCanvas("b", sortOrder: 2);
        var c = UiFactory.CreateCanvas("c", sortOrder: 3);
        var ui = host.Runtime.GetModule<UiModule>();
        string Drawn() => Names(ui.BuildDrawLists().Select(d => d.Canvas!));
        host.Step();
        Assert.Equal("a,b,c", Drawn());

        a.SortOrder = 4;
        host.Step();
        Assert.Equal("b,c,a", Drawn());
        c.RenderMode = CanvasRenderMode.WorldSpace;
        host.Step();
        Assert.Equal("c,b,a", Drawn());

        // A canvas moved under another is drawn as part of it, and is a root again once taken out.
        b.Transform.SetParent(a.Transform, false);
        host.Step();
        Assert.Equal("c,a", Drawn());
        b.Transform.SetParent(null, false);
        host.Step();
        Assert.Equal("c,b,a", Drawn());

        // A canvas added above one: the lower one stops being a root even though it never changed itself.
        var holder = new GameObject("holder");
        a.Transform.SetParent(holder.Transform, false);
        host.Step();
        Assert.Equal("c,b,a", Drawn());
        holder.AddComponent<Canvas>().SortOrder = 9;
        host.Step();
        Assert.Equal("c,b,holder", Drawn());
    }
}
