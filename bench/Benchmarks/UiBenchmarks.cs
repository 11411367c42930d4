/*
 * Builds one dense display in a headless host, then times it as the pointer circles over it. Setup
 * makes the element tree, steps the host, fills a table of 64 pointer positions and runs warm-up
 * frames, so it must finish before a benchmark method is called. Frame moves the pointer to the
 * next position and steps the runtime, and FrameAndDraw calls Frame and then builds the draw
 * lists, so the gap between their figures is the cost of those lists. HitTests steps nothing: it
 * queries the layout left by the last step, at the same 64 positions.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;

namespace KitchenSiege.Benchmarks;

/// <summary>
/// A heads-up display of about 300 elements (a deck of cards in a scroll view, a grid of icon buttons, labels
/// with markup, bars, radial timers, the stick) with the pointer moving over it: layout, hit-testing and
/// pointer dispatch per frame, and the same plus building the draw lists the backend reads.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private UiModule _ui = null!;
    private ScriptedInputDevice _pointer = null!;
    /// <summary>
    /// The length is tied to two other places: the mask 63 in Frame and the OperationsPerInvoke of
    /// HitTests. Change all three together, and keep a power of two so the mask still works.
    /// </summary>
    private readonly Vector2[] _path = new Vector2[64];
    private int _step;

    public int ElementCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _pointer = _host.Input();
        var canvas = UiFactory.CreateCanvas("HUD");
        var root = canvas.Transform;
        UiFactory.CreateJoystick(root);

        var top = UiFactory.CreatePanel(root, "Top bar", new Vector2(1040, 200));
        top.RectTransform.Place(UiAnchor.UpperCenter, new Vector2(0, -20), new Vector2(1040, 200));
        UiFactory.CreateText(top.Transform, "Wave", "Wave <b>3</b>/<color=#E4572E>10</color>", 48).RectTransform.Place(UiAnchor.MiddleLeft, new(40, 40), new(400, 80));
        UiFactory.CreateText(top.Transform, "Level", "12", 56).RectTransform.Place(UiAnchor.MiddleRight, new(-40, 40), new(200, 80));
        UiFactory.CreateText(top.Transform, "Exp", "7/20", 36).RectTransform.Place(UiAnchor.MiddleRight, new(-40, -40), new(200, 60));
        var bar = UiFactory.CreateSlider(top.Transform, "Spawn", new Vector2(600, 30));
        bar.RectTransform.Place(UiAnchor.LowerLeft, new(40, 30), new(600, 30));
        bar.Value = 0.4f;

        var deck = UiFactory.CreateScrollView(root, "Deck", new Vector2(1040, 320));
        deck.RectTransform.Place(UiAnchor.LowerCenter, new Vector2(0, 40), new Vector2(1040, 320));
        for (int i = 0; i < 16; i++)
        {
            var card = UiFactory.CreateImage(deck.Content!.Transform, "Card", UiFactory.Style.Panel, 24);
            card.ShadowColor = UiFactory.Style.Shadow;
            card.RectTransform.SizeDelta = new Vector2(200, 280);
            card.GameObject.AddComponent<CanvasGroup>();
            var frame = UiFactory.CreateImage(card.Transform, "Frame", UiFactory.Style.Track, 0, SpriteLibrary.Get(SpriteLibrary.CardFrame));
            frame.RectTransform.Stretch();
            // The frame is stretched over the whole card, so it is taken out of hit-testing and
            // the card beneath can still be hit.
            frame.RaycastTarget = false;
            var icon = UiFactory.CreateImage(card.Transform, "Icon", UiFactory.Style.Accent, 0, SpriteLibrary.Get(SpriteLibrary.Gear));
            icon.RectTransform.Place(UiAnchor.UpperCenter, new(0, -30), new(120, 120));
            UiFactory.CreateText(card.Transform, "Title", "Trap", 34).RectTransform.Place(UiAnchor.LowerCenter, new(0, 70), new(180, 50));
            UiFactory.CreateText(card.Transform, "Info", "Add trap", 26).RectTransform.Place(UiAnchor.LowerCenter, new(0, 25), new(180, 40));
        }

        var grid = UiFactory.CreateRect(root, "Grid");
        grid.Place(UiAnchor.MiddleCenter, new Vector2(0, 100), new Vector2(1000, 900));
        string[] icons = [SpriteLibrary.Star, SpriteLibrary.Heart, SpriteLibrary.Coin, SpriteLibrary.Lock, SpriteLibrary.Home];
        for (int i = 0; i < 56; i++)
        {
            var b = UiFactory.CreateIconButton(grid.Transform, "Button", icons[i % icons.Length], 110f);
            // Eight columns and seven rows, measured from the upper left corner with y negative
            // going down: button 55 is column 7, row 6, at (900, -840).
            b.RectTransform.Place(UiAnchor.UpperLeft, new Vector2(60 + (i % 8) * 120, -60 - (i / 8) * 130), new Vector2(110, 110));
            b.RectTransform.Pivot = new Vector2(0.5f);
        }
        for (int i = 0; i < 60; i++)
        {
            var t = UiFactory.CreateText(grid.Transform, "Label", $"<color=#4A3326>Item</color> <b>{i}</b>", 28);
            // Six columns, ten rows. Rows are 22 apart but labels are 36 high, so neighbouring
            // rows overlap by 14.
            t.RectTransform.Place(UiAnchor.LowerLeft, new Vector2(20 + (i % 6) * 160, 20 + (i / 6) * 22), new Vector2(150, 36));
        }
        for (int i = 0; i < 30; i++)
        {
            var timer = UiFactory.CreateImage(grid.Transform, "Timer", UiFactory.Style.Positive, 0, SpriteLibrary.Get(SpriteLibrary.Circle));
            timer.Type = ImageType.Filled;
            timer.FillMethod = FillMethod.Radial360;
            timer.FillOrigin = FillOrigin.Top;
            // Runs from 1/31 to 30/31, so no timer is quite empty or quite full and each has a
            // partial sector to build.
            timer.FillAmount = (i + 1) / 31f;
            timer.RaycastTarget = false;
            timer.RectTransform.Place(UiAnchor.LowerRight, new Vector2(-20 - (i % 10) * 70, 240 + (i / 10) * 70), new Vector2(60, 60));
        }

        for (int i = 0; i < 5; i++)
        {
            var p = UiFactory.CreatePanel(root, "Side panel", new Vector2(120, 120), UiFactory.Style.Field);
            p.RectTransform.Place(UiAnchor.MiddleLeft, new Vector2(20, -400 + i * 140), new Vector2(120, 120));
        }

        _ui = _host.Runtime.GetModule<UiModule>();
        _host.Step(3);
        ElementCount = CountElements(root);
        for (int i = 0; i < _path.Length; i++)
        {
            // One lap of an ellipse centred on (540, 900): point 0 is (990, 900) and point 16, a
            // quarter turn on, is (540, 1600).
            float a = i * MathF.Tau / _path.Length;
            _path[i] = new Vector2(540 + MathF.Cos(a) * 450, 900 + MathF.Sin(a) * 700);
        }
        // Warm every text layout and buffer.
        for (int i = 0; i < 128; i++) Frame();
        // The 128 frames above are two full laps but build no draw lists, so this call does that
        // once before timing. It leaves _step at 129, so the first measured frame uses point 1.
        FrameAndDraw();
        Console.WriteLine($"// UI elements: {ElementCount}");
    }

    /// <summary>
    /// Counts the object itself and recurses through its children. An object without a
    /// RectTransform adds nothing, but its children are still visited.
    /// </summary>
    private static int CountElements(Transform t)
    {
        int n = RectTransform.Of(t.GameObject) != null ? 1 : 0;
        for (int i = 0; i < t.ChildCount; i++) n += CountElements(t.GetChild(i));
        return n;
    }

    /// <summary>One frame with the pointer moving: layout, a hit test, hover events.</summary>
    [Benchmark]
    public void Frame()
    {
        // The mask wraps 64 back to 0, and still gives 0 to 63 after the counter overflows to a
        // negative number.
        _pointer.MoveMouse(_path[_step++ & 63]);
        _host.Runtime.Step(1f / 60f);
    }

    /// <summary>One frame and the draw lists the window would draw.</summary>
    [Benchmark]
    public int FrameAndDraw()
    {
        Frame();
        var lists = _ui.BuildDrawLists();
        // Returning a number taken from the result keeps the work from being optimised away.
        return lists[0].Vertices.Length;
    }

    /// <summary>Topmost-first hit tests at 64 points over the laid-out display.</summary>
    [Benchmark(OperationsPerInvoke = 64)]
    public int HitTests()
    {
        int hits = 0;
        for (int i = 0; i < _path.Length; i++)
            if (_ui.Raycast(_path[i]) != null) hits++;
        return hits;
    }
}
