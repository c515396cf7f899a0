/*
 * Checks the timed behaviour of suitcases and passengers in scenes loaded from small JSON texts.
 * Load writes the scene and the real animation assets into a content fixture, opens the level and
 * returns the fixture. The tests then advance time by hand, one sixtieth of a second per frame,
 * and count frames to look just before and just after a delayed change.
 */
using System.Numerics;
using Vantrel.Engine;
using Vantrel.Tests.Engine.Content;
using Xunit;

namespace Vantrel.Tests.Game.Items;

public class SuitcaseAndPersonTests
{
    /// <summary>
    /// Registers the component types first, since the scene refers to them by name. The animation
    /// files are copied from the real content folder, so a change to them can affect these tests.
    /// The caller must dispose the returned fixture.
    /// </summary>
    private static ContentFixture Load(string objects)
    {
        GameContentTypes.RegisterAll();
        var animations = Path.Combine(ContentStore.FindDefaultRoot(), "Animation");
        var f = new ContentFixture()
            .Write("Animation/SuitcaseLid.asset.json", File.ReadAllText(Path.Combine(animations, "SuitcaseLid.asset.json")))
            .Write("Animation/Passenger.asset.json", File.ReadAllText(Path.Combine(animations, "Passenger.asset.json")))
            .Write("Scenes/Level.scene.json", "{ \"objects\": [" + objects + "] }");
        f.Open("Scenes/Level");
        f.Host.Scenes.LoadImmediately(0);
        return f;
    }

    /// <summary>
    /// Bookmark sits below Book to show that nested items are found too, and Hidden is inactive to
    /// show that such items are left out. Moving any of them changes the order expected of Items.
    /// </summary>
    private const string SuitcaseJson = """
        { "name": "Suitcase", "components": [
            { "type": "Suitcase", "fields": { "_container": { "ref": "container" } } },
            { "type": "Animator", "fields": { "ControllerAsset": { "asset": "Animation/SuitcaseLid" } } } ],
          "children": [
            { "name": "Lid" },
            { "id": "container", "name": "Container", "children": [
                { "name": "Book", "components": [ { "type": "ItemTypeProvider" } ], "children": [
                    { "name": "Bookmark", "components": [ { "type": "ItemTypeProvider" } ] } ] },
                { "name": "Hidden", "active": false, "components": [ { "type": "ItemTypeProvider" } ] },
                { "name": "Knife", "components": [ { "type": "ItemTypeProvider" } ] } ] } ] }
        """;

    [Fact]
    public void A_suitcase_owns_its_active_items_in_hierarchy_order_and_shows_them_a_second_after_opening()
    {
        using var f = Load(SuitcaseJson);
        var root = f.Host.Scenes.LoadedScenes[0].Roots.Single();
        var suitcase = root.GetComponent<Suitcase>()!;
        var container = root.Transform.Find("Container")!.SceneObject;
        Assert.Equal(new[] { "Book", "Bookmark", "Knife" }, suitcase.Items.Select(i => i.SceneObject.Name));
        Assert.False(container.ActiveSelf);

        f.Host.Frame(1f / 60f);
        suitcase.Open(true);
        Assert.Equal("Open", root.GetComponent<Animator>()!.CurrentStateName);
        Assert.False(container.ActiveSelf);
        // The two loops close in on the one-second delay: 55 frames make about 0.92 s, when the
        // contents must still be hidden, and 65 make about 1.08 s, when they must be visible.
        for (var i = 0; i < 55; i++) f.Host.Frame(1f / 60f);
        Assert.False(container.ActiveSelf);
        for (var i = 0; i < 10; i++) f.Host.Frame(1f / 60f);
        Assert.True(container.ActiveSelf);
    }

    /// <summary>
    /// The array gives the container's state at the three moments checked. With Open then Close it
    /// is hidden at first, shown by the first call a second later, and hidden again by the second
    /// call half a second after that.
    /// </summary>
    [Theory]
    [InlineData("Open", "Close", new[] { false, true, false })]
    [InlineData("Close", "Open", new[] { true, false, true })]
    public void An_open_and_a_close_half_a_second_apart_both_show_or_hide_the_contents_in_call_order(string firstCall, string secondCall, bool[] shown)
    {
        using var f = Load(SuitcaseJson);
        var root = f.Host.Scenes.LoadedScenes[0].Roots.Single();
        var suitcase = root.GetComponent<Suitcase>()!;
        var container = root.Transform.Find("Container")!.SceneObject;
        void Call(string name)
        {
            if (name == "Open") suitcase.Open(false);
            else suitcase.Close(false);
        }
        void Seconds(float s)
        {
            // Rounds instead of cutting off, so a product just below a whole number doesn't lose a
            // frame; 0.25 s gives 15 frames.
            for (var i = 0; i < (int)MathF.Round(s * 60f); i++) f.Host.Frame(1f / 60f);
        }
        // Closing can only be seen if the contents are showing, so that case opens the suitcase
        // first.
        if (firstCall == "Close") suitcase.Open(true);
        Seconds(1.2f); // past the hide that the creation schedules, and the opening above
        Call(firstCall);
        Seconds(0.5f);
        Call(secondCall);

        var seen = new List<bool>();
        // The calls take effect at about 1 s and 1.5 s. Each check lies a quarter of a second away
        // from them, so a frame more or less doesn't matter.
        foreach (var wait in new[] { 0.25f, 0.5f, 0.5f }) // 0.75 s, 1.25 s and 1.75 s after the first call
        {
            Seconds(wait);
            seen.Add(container.ActiveSelf);
        }
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void A_passenger_who_jumps_away_ends_where_the_animation_carried_the_model()
    {
        using var f = Load("""
            { "name": "Passenger", "position": [2, 0, 1], "components": [ { "type": "Person" } ], "children": [
                { "name": "Model", "position": [0, 0.1, 0], "components": [ { "type": "Animator", "fields": { "ControllerAsset": { "asset": "Animation/Passenger" } } } ],
                  "children": [ { "name": "Body" } ] } ] }
            """);
        var passenger = f.Host.Scenes.LoadedScenes[0].Roots.Single();
        var model = passenger.Transform.Find("Model")!;
        f.Host.Frame(1f / 60f);
        passenger.GetComponent<Person>()!.JumpAway();
        for (var i = 0; i < 120; i++) f.Host.Frame(1f / 60f);
        // After two seconds the animation has moved the model while the root may still be at its
        // old place. This stores the model's position in the world, for comparison once the root
        // has caught up.
        var landed = passenger.Transform.TransformPoint(model.LocalPosition);

        // Guards the test itself: (2, 0.1, 1) is where the model started, and without any movement
        // the later comparison would prove little.
        Assert.NotEqual(new Vector3(2, 0.1f, 1), landed);

        for (var i = 0; i < 62; i++) f.Host.Frame(1f / 60f);
        // The model is back at its local starting point, so the distance covered must now be found
        // in the root; otherwise the passenger would jump back visibly.
        Assert.Equal(new Vector3(0, 0.1f, 0), model.LocalPosition);
        Assert.True(Vector3.Distance(landed, passenger.Transform.Position) < 0.05f, $"root at {passenger.Transform.Position}, model landed at {landed}");
        for (var i = 0; i < 15; i++) f.Host.Frame(1f / 60f);
        // The rotation gets 15 more frames than the position to return. A dot product above 0.9999
        // means less than about 1.7 degrees from no rotation.
        Assert.True(Quaternion.Dot(Quaternion.Identity, model.LocalRotation) > 0.9999f);
    }
}
