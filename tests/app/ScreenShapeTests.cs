/*
 * Plays bot runs at given screen sizes, projects world objects to pixel rectangles and compares
 * these with the screen and the panels. SuitcaseOpen tells when there is something to measure; the
 * Project overloads turn a collider or a group of meshes into eight corners per box, and
 * ScreenBounds encloses them. Camera.Main and the scenes belong to the running game, so an
 * AutoplayRun must exist and have reached an open suitcase before anything is measured.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.ItemsTypes;
using Xunit;

namespace Vantrel.Tests.App;

/// <summary>The table's working parts stay in view and clear of the heads-up panels on every screen shape.</summary>
public class ScreenShapeTests
{
    public static readonly TheoryData<int, int> Sizes = new() { { 720, 1280 }, { 1280, 720 }, { 2560, 1080 } };

    /// <summary>The heads-up windows whose panels must leave the trays and the suitcase free.</summary>
    private static readonly string[] HudWindows = ["IngameOverlay", "GoldCountOverlay", "ItemSelectedHelpOverlay"];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Zones_and_the_open_suitcase_are_on_screen_and_clear_of_the_panels_and_the_bot_completes_the_level(int width, int height)
    {
        using var run = new AutoplayRun(screenWidth: width, screenHeight: height);
        Assert.True(run.PlayUntil(() => SuitcaseOpen(run) is not null, 60f), "no suitcase opened:\n" + run.OutputTail());
        // The condition is never true, so this simply plays on up to its limit, and the result is
        // ignored.
        run.PlayUntil(() => false, 0.5f); // the contents appear and the panels settle

        var camera = Camera.Main!;
        var screen = new UiRect(0, 0, width, height);
        var hud = HudRects(run.Host);
        // Each window must contribute at least one visible panel; with a window missing, the
        // overlap checks below would pass without having tested it.
        Assert.Equal(HudWindows.Length, hud.Select(h => h.Window).Distinct().Count());

        var suitcase = SuitcaseOpen(run)!;
        var checks = new List<(string Name, UiRect Rect)>();
        foreach (var zone in Zones(run.Host))
            checks.Add((zone.SceneObject.Name, Project(camera, zone.GetComponent<BoxCollider>()!)));
        checks.Add(("open suitcase", Project(camera, suitcase.SceneObject)));
        var inspection = camera.WorldToScreenPoint(suitcase.Transform.Position);
        // A rectangle without size stands for a point. Inside and Overlap still work on it: at x =
        // 100 it overlaps a panel from 80 to 120.
        checks.Add(("inspection point", new UiRect(inspection.X, inspection.Y, 0, 0)));

        foreach (var (name, rect) in checks)
        {
            Assert.True(Inside(rect, screen), $"{width}x{height}: {name} {rect} leaves the screen");
            foreach (var (window, panel, panelRect) in hud)
                Assert.False(Overlap(rect, panelRect), $"{width}x{height}: {window}/{panel} {panelRect} covers {name} {rect}");
        }

        var passenger = suitcase.Person!.Transform.Position;
        var headTop = camera.WorldToScreenPoint(passenger + new Vector3(0, 1.75f, 0));
        // The point 1.75 above the passenger's position must fall in the range from 0 to half the
        // height, which is 0 to 640 px on a screen 1280 high.
        Assert.InRange(headTop.Y, 0f, height * 0.5f);

        Assert.True(run.PlayUntilFinished(), $"{width}x{height}: the level did not end:\n" + run.OutputTail());
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void In_portrait_every_open_suitcase_spans_45_percent_of_the_width_and_every_item_in_it_60_pixels()
    {
        const int width = 720, height = 1280;
        using var run = new AutoplayRun(screenWidth: width, screenHeight: height);
        var measured = new HashSet<Suitcase>();
        var faults = new List<string>();
        while (!run.Session.Finished && run.Host.Time.Time < 300f)
        {
            run.Session.Frame(1f / 60f);
            // Add is reached only for an open suitcase and returns false for one already in the
            // set, so each is measured once, in the first frame that finds it open.
            if (SuitcaseOpen(run) is not { } suitcase || !measured.Add(suitcase)) continue;
            var camera = Camera.Main!;
            var span = Project(camera, suitcase.SceneObject).Width;
            // At a width of 720 the limit is 324 px.
            if (span < 0.45f * width) faults.Add($"{suitcase.Name} spans {span:0} px");
            foreach (var item in suitcase.Items)
            {
                // The item's own meshes are what is wanted here; without items: true they would
                // all be skipped and there would be nothing to measure.
                var rect = Project(camera, item.SceneObject, items: true);
                // The longer side decides: 70 x 20 px passes, 50 x 40 px does not.
                if (MathF.Max(rect.Width, rect.Height) < 60f) faults.Add($"{item.Name} of {suitcase.Name} is {rect.Width:0} x {rect.Height:0} px");
            }
        }
        Assert.True(run.Session.Finished, run.OutputTail());
        // An empty list of faults means something only if enough suitcases were measured.
        Assert.True(measured.Count >= 4, $"only {measured.Count} suitcases opened");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_heads_of_the_soldiers_at_an_arrest_and_of_the_passengers_queueing_stay_on_screen(int width, int height)
    {
        using var run = new AutoplayRun(screenWidth: width, screenHeight: height);
        Assert.True(run.PlayUntil(() => SuitcaseOpen(run) is not null, 60f), "no suitcase opened:\n" + run.OutputTail());
        var scene = SuitcaseOpen(run)!.SceneObject.Scene!;
        // First throws when no root holds an ArrestController, so a scene without one fails here
        // and not through a silent lack of arrests.
        var arrests = scene.Roots.Select(r => r.GetComponentInChildren<ArrestController>()).First(a => a is not null)!;
        var points = scene.Context!.Container.Resolve<PersonPathPoints>();
        var camera = Camera.Main!;
        // Collected once, while the first suitcase is open; characters added to the scene later
        // are not checked.
        var movers = scene.Roots.SelectMany(All<CharacterMover>).ToList();
        // A mover without a Person component is taken to be a soldier.
        var soldiers = movers.Where(m => m.GetComponent<Person>() is null).ToList();
        var arrestSeen = false;
        var queueSeen = false;
        while (!run.Session.Finished && run.Host.Time.Time < 300f)
        {
            run.Session.Frame(1f / 60f);
            // The heads are judged only after an arrest has been counted and when all soldiers
            // stand still near the inspection point; on their way there they may be off the
            // screen.
            if (arrests.ArrestCount > 0 && soldiers.All(s => s.GetComponent<NavAgent>()!.Velocity == Vector3.Zero && Near(s, points.InspectionPoint, 1.5f)))
            {
                arrestSeen = true;
                foreach (var soldier in soldiers) AssertHeadOnScreen(camera, soldier, height, "at the arrest");
            }
            foreach (var mover in movers)
                if (mover.GetComponent<Person>() is not null && mover.GetComponent<NavAgent>()!.Velocity == Vector3.Zero && Near(mover, points.BeforeDoorPoint, 0.1f))
                {
                    queueSeen = true;
                    AssertHeadOnScreen(camera, mover, height, "before the door");
                }
        }
        // The head checks sit behind conditions, so this proves that both situations came up at
        // least once.
        Assert.True(arrestSeen && queueSeen, $"arrest seen {arrestSeen}, queue seen {queueSeen}");
    }

    /// <summary>
    /// Heights are set to 0 on both sides, so only the distance along the ground counts: (1, 0, 0)
    /// and (0, 2, 0) are 1 apart.
    /// </summary>
    private static bool Near(CharacterMover mover, Transform point, float distance) =>
        Vector3.Distance(mover.Transform.Position with { Y = 0 }, point.Position with { Y = 0 }) < distance;

    /// <summary>The highest point of the character's meshes lies inside the screen, below its top edge.</summary>
    private static void AssertHeadOnScreen(Camera camera, CharacterMover character, int height, string where)
    {
        // Each mesh is taken as a unit cube around its origin. The three low bits of i choose the
        // signs, so i = 5 is the corner (0.5, -0.5, 0.5), and the world matrix then gives its true
        // height.
        var top = float.MinValue;
        foreach (var mesh in All<MeshRenderer>(character.SceneObject))
            for (var i = 0; i < 8; i++)
                top = MathF.Max(top, Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), mesh.WorldMatrix).Y);
        // Only the height comes from the meshes; x and z are the character's own. The check below
        // looks at y alone, so a head beyond the left or right edge would not fail it.
        var head = camera.WorldToScreenPoint(character.Transform.Position with { Y = top });
        Assert.True(head.Y >= 0f && head.Y < height, $"{character.Name} {where}: the top of the head at y = {head.Y:0} px");
    }

    /// <summary>The current suitcase once it stands open at the inspection point with its contents shown.</summary>
    private static Suitcase? SuitcaseOpen(AutoplayRun run)
    {
        // A started inspection is not enough: at least one item must also be active, so a suitcase
        // whose contents are still hidden gives null.
        if (!SoakTests.InspectionStarted(run)) return null;
        foreach (var scene in run.Host.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<SortItemsGameHandler>() is { CurrentSuitcase: { } s } &&
                    s.Items.Any(i => i.SceneObject.ActiveInHierarchy))
                    return s;
        return null;
    }

    /// <summary>
    /// Receivers of the type Missed are left out, so they may lie off the screen or under a panel.
    /// </summary>
    private static IEnumerable<ItemReceiver> Zones(EngineHost host)
    {
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                foreach (var zone in All<ItemReceiver>(root))
                    if (zone.Type != ItemReceiver.ItemReceiverType.Missed) yield return zone;
    }

    /// <summary>Every panel (a child of the window's root) of the heads-up windows, in screen pixels.</summary>
    private static List<(string Window, string Panel, UiRect Rect)> HudRects(EngineHost host)
    {
        var rects = new List<(string, string, UiRect)>();
        foreach (var scene in host.Scenes.LoadedScenes)
            foreach (var root in scene.Roots)
                foreach (var canvas in All<Canvas>(root))
                {
                    var window = canvas.SceneObject.Name;
                    if (!HudWindows.Contains(window) || !canvas.SceneObject.ActiveInHierarchy) continue;
                    // Only direct children are measured, so a nested element that reaches beyond
                    // its panel goes unnoticed. Hidden panels and those without area cover nothing
                    // and are skipped.
                    foreach (var child in canvas.Transform.Children)
                        if (child.SceneObject.ActiveInHierarchy && child is RectTransform panel && panel.WorldRect.Width * panel.WorldRect.Height > 0f)
                            rects.Add((window, child.SceneObject.Name, panel.WorldRect));
                }
        return rects;
    }

    /// <summary>
    /// Center and Size are in the collider's local space: a size of 2 puts corners 1 to either side
    /// of the center before TransformPoint moves them into the world. The result encloses the
    /// turned box, so it can be larger than the outline on screen.
    /// </summary>
    private static UiRect Project(Camera camera, BoxCollider box)
    {
        var t = box.Transform;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            corners[i] = t.TransformPoint(box.Center + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * box.Size);
        return ScreenBounds(camera, corners);
    }

    /// <summary>The screen bounds of every mesh beneath an object (the open lid included), its items' meshes left out unless asked for.</summary>
    private static UiRect Project(Camera camera, SceneObject obj, bool items = false)
    {
        var corners = new List<Vector3>();
        foreach (var mesh in All<MeshRenderer>(obj))
        {
            // && binds before ||: an inactive mesh is always skipped, one that belongs to an item
            // only when items is false.
            if (!mesh.SceneObject.ActiveInHierarchy || !items && IsItem(mesh.Transform)) continue;
            for (var i = 0; i < 8; i++)
                corners.Add(Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f), mesh.WorldMatrix));
        }
        return ScreenBounds(camera, corners.ToArray());
    }

    private static UiRect ScreenBounds(Camera camera, ReadOnlySpan<Vector3> corners)
    {
        // Starts inside out, so the first corner sets both ends. With no corners it would stay
        // that way, so callers need at least one visible mesh.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            // Z is checked before x and y are used, since a point behind the camera has no
            // meaningful place on the screen.
            var s = camera.WorldToScreenPoint(c);
            Assert.True(s.Z > 0f, "a corner lies behind the camera");
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return UiRect.FromMinMax(min, max);
    }

    private static bool IsItem(Transform? t)
    {
        // The search starts at the transform itself and climbs to the root, so a mesh on the
        // item's own object counts as well as one deeper down.
        for (; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<ItemTypeProvider>() is not null) return true;
        return false;
    }

    private static List<T> All<T>(SceneObject root) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// Touching the edge still counts as inside.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y;

    /// <summary>
    /// The comparisons are strict, so a panel that ends at x = 200 does not overlap a zone that
    /// starts at 200.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
}
