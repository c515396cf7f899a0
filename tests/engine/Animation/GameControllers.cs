/*
 * Loads the controllers by content path through a new ContentStore on each call, with the default
 * content root, so a change to those assets can change test results.
 */
using Vantrel.Engine;

namespace Vantrel.Tests.Engine.Animation;

/// <summary>The game's animator controllers, loaded from the real content folder.</summary>
public static class GameControllers
{
    public const string SuitcaseLid = "Animation/SuitcaseLid";
    public const string Passenger = "Animation/Passenger";
    public const string Soldier = "Animation/Soldier";

    public static AnimatorControllerAsset Load(EngineHost host, string path) =>
        new ContentStore(host, ContentStore.FindDefaultRoot()).LoadAsset<AnimatorControllerAsset>(path);
}
