/*
 * Compares the layout pass, which skips unchanged elements, with a full placement of the same
 * tree. The main test builds a mixed tree of rect and plain transforms, applies random changes
 * through Change, steps a frame and takes a Snapshot; it then runs FullLayout and takes another,
 * which must be equal. Only a change the pass has missed can make them differ. A separate test
 * covers work left waiting beneath a transform that no canvas reaches.
 */
using System.Numerics;
using Vantrel.Engine;
using Xunit;

namespace Vantrel.Tests.Engine.UI;

/// <summary>
/// The layout pass places only what changed; after every frame the UI must be exactly what placing every element
/// beneath every canvas (parents first) gives.
/// </summary>
public class IncrementalLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_frame_ends_as_a_full_layout_would_leave_it(int seed)
    {
        using var f = new HostFixture();
        // A fixed seed repeats the same tree and changes, so a failing frame can be reproduced.
        var random = new Random(seed);
        var transforms = new List<Transform>();
        var canvases = new List<Canvas>();

        var outer = UiBuilder.Canvas();
        canvases.Add(outer.GetComponent<Canvas>()!);
        transforms.Add(outer);
        var plain = new SceneObject("Plain holder").Transform; // a canvas on a plain transform
        canvases.Add(plain.SceneObject.AddComponent<Canvas>());
        transforms.Add(plain);
        // The parent is picked from what exists so far, which gives a random tree without loops.
        for (var i = 0; i < 24; i++) transforms.Add(RectTransform.Create("Element " + i, transforms[random.Next(transforms.Count)]));
        // Indices 0 and 1 are the two canvas transforms, so index 5 is "Element 3" and the cast
        // holds.
        var inner = (RectTransform)transforms[5]; // a canvas nested in another's elements
        canvases.Add(inner.SceneObject.AddComponent<Canvas>());
        for (var i = 0; i < 4; i++) // plain transforms in between
        {
            var loose = new SceneObject("Plain " + i).Transform;
            loose.SetParent(transforms[random.Next(transforms.Count)], worldPositionStays: false);
            transforms.Add(loose);
            transforms.Add(RectTransform.Create("Under plain " + i, loose));
        }
        f.Step();

        for (var frame = 0; frame < 300; frame++)
        {
            // Zero to three changes; a frame without any checks that an idle pass leaves the
            // layout right.
            var changes = random.Next(0, 4);
            for (var c = 0; c < changes; c++) Change(f.Host, random, transforms, canvases);
            f.Step();
            // Must be taken before FullLayout, which writes to the same transforms and would hide
            // what the pass has missed.
            var after = Snapshot(transforms);
            FullLayout(f.Host);
            Assert.Equal(Snapshot(transforms), after);
        }
    }

    [Fact]
    public void Work_waiting_beneath_a_transform_out_of_every_canvas_is_done_once_it_moves_under_one()
    {
        using var f = new HostFixture();
        var canvas = UiBuilder.Canvas();
        var holder = new SceneObject("Holder").Transform; // plain, under no canvas: the pass never reaches it
        var panel = UiBuilder.Box(holder, "Panel", Vector2.Zero, new Vector2(100, 100));
        var fill = UiBuilder.Stretch(panel, "Fill");
        f.Step();

        panel.SizeDelta = new Vector2(300, 200); // the fill waits for the pass
        f.Step();
        // Still the old width: nothing has placed the fill since its panel grew.
        Assert.Equal(100, fill.Rect.Width);
        holder.SetParent(canvas, worldPositionStays: false);
        f.Step();

        Assert.Equal(new Vector2(300, 200), fill.Size);
    }

    /// <summary>
    /// Applies one random change to a live transform. A rect-only case that draws a plain transform
    /// matches nothing and changes nothing. Roots are never destroyed, so there is something live
    /// to pick on each call.
    /// </summary>
    private static void Change(EngineHost host, Random random, List<Transform> transforms, List<Canvas> canvases)
    {
        var live = transforms.FindAll(t => !t.IsDestroyed);
        var t = live[random.Next(live.Count)];
        var rt = t as RectTransform;
        Vector2 V(float scale) => new((float)(random.NextDouble() * scale), (float)(random.NextDouble() * scale));
        switch (random.Next(12))
        {
            // Sizes run from -50 to 250, so negative ones are covered too.
            case 0 when rt is not null: rt.SizeDelta = V(300) - new Vector2(50); break;
            case 1 when rt is not null: rt.AnchorMin = V(1); break;
            case 2 when rt is not null: rt.AnchorMax = V(1); break;
            case 3 when rt is not null: rt.Pivot = V(1); break;
            case 4 when rt is not null: rt.AnchoredPosition = V(200) - new Vector2(100); break;
            case 5: t.Position = new Vector3(V(900).X, V(600).Y, 0); break; // as a tween would
            case 6:
                var parent = live[random.Next(live.Count)];
                // Moving a transform beneath its own descendant would close a loop in the tree.
                if (!parent.IsChildOf(t)) t.SetParent(parent, worldPositionStays: random.Next(2) == 0);
                break;
            case 7: t.SceneObject.SetActive(!t.SceneObject.ActiveSelf); break;
            case 8:
                var canvas = canvases[random.Next(canvases.Count)];
                // Destroyed canvases stay in the list, so they are passed over here.
                if (!canvas.IsDestroyed) canvas.Enabled = !canvas.Enabled;
                break;
            case 9:
                // Widths are 640, 960 or 1280 and heights 360, 540 or 720, drawn separately so
                // that the aspect ratio changes as well.
                host.ScreenWidth = 640 + random.Next(3) * 320;
                host.ScreenHeight = 360 + random.Next(3) * 180;
                break;
            case 10: transforms.Add(RectTransform.Create("Added", t)); break;
            // Applies to one draw in three, and only to a transform with a parent. Otherwise the
            // next case moves it to the front of its siblings.
            case 11 when t.Parent is not null && random.Next(3) == 0: t.SceneObject.Destroy(); break;
            case 11: t.SetSiblingIndex(0); break;
        }
    }

    /// <summary>
    /// Places every element beneath every canvas, as the pass did before it learned to skip. The canvas roots are
    /// left alone: the pass fits each of them to the screen every time, in canvas order, as it always did.
    /// </summary>
    private static void FullLayout(EngineHost host)
    {
        foreach (var canvas in host.Ui.Canvases)
            if (!canvas.IsDestroyed) UiSystem.LayoutChildren(canvas.Transform);
    }

    private static List<string> Snapshot(List<Transform> transforms)
    {
        var lines = new List<string>();
        foreach (var t in transforms)
        {
            if (t.IsDestroyed) continue;
            var line = $"{t.Name}: {Bits(t.LocalPosition.X)} {Bits(t.LocalPosition.Y)} {Bits(t.LocalScale.X)}";
            if (t is RectTransform rt)
                line += $" rect {Bits(rt.Rect.X)} {Bits(rt.Rect.Y)} {Bits(rt.Rect.Width)} {Bits(rt.Rect.Height)}" +
                        $" anchored {Bits(rt.AnchoredPosition.X)} {Bits(rt.AnchoredPosition.Y)}";
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// Comparing bits lets no rounding difference pass; even 0 and -0 count as different.
    /// </summary>
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
