/*
 * Turns the project's build list into a checked record, or throws one ContentException that
 * carries all the problems found. Read passes a single error list through parsing, the scene
 * entries, the physics settings and last the build rules, and each step adds to it instead of
 * throwing. Only when that list is still empty at the end does a caller get a result, so the
 * partial or default values left by a failed step never leave Read.
 */
using System.Text.Json;

namespace Vantrel.Engine;

/// <summary>What "build.json" holds: the scene paths in build order and the project's physics settings.</summary>
public sealed record BuildListFile(IReadOnlyList<string> Scenes, PhysicsSettings Physics)
{
    public const string FileName = "build.json";

    /// <summary>Reads and checks the build list: every scene file must exist, then the build rules (if any) hold.</summary>
    /// <exception cref="ContentException">The file is broken or breaks a rule.</exception>
    internal static BuildListFile Read(ContentFileReader reader, IBuildRules? rules)
    {
        var file = reader.Files.DisplayName(FileName);
        var errors = new List<ContentError>();
        var scope = new FileScope(file, errors);
        var scenes = new List<string>();
        var physics = new PhysicsSettings();
        var doc = reader.ReadJson(FileName, file, errors, out var text);
        // Set before the first scope.Error call, because the elements passed to it point into this
        // text.
        scope.Text = text;
        if (doc is not null)
        {
            // A missing "scenes" leaves list as a default element of kind Undefined, which is
            // passed on as null since it has no place in the text.
            if (!doc.RootElement.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
                scope.Error("", "scenes", "expected an array of scene paths", list.ValueKind == JsonValueKind.Undefined ? null : list);
            else
                foreach (var s in list.EnumerateArray())
                {
                    if (s.ValueKind != JsonValueKind.String)
                    {
                        scope.Error("", "scenes", $"expected a scene path, got {ContentReader.Describe(s)}", s);
                        // GetString throws on a number, object or array, so such an entry is
                        // skipped and the loop goes on to report the others.
                        continue;
                    }
                    var path = s.GetString()!;
                    // Entries are written without the scene extension, and the disk is asked only
                    // about paths that passed the safety check.
                    if (!ContentStore.IsSafePath(path)) scope.Error("", "scenes", $"'{path}' is not a content path", s);
                    else if (!reader.Files.Exists(path + ContentStore.SceneExtension))
                        scope.Error("", "scenes", $"no scene file '{path}{ContentStore.SceneExtension}'", s);
                    // A rejected path is added too, which is harmless: its error keeps the rules
                    // from running and makes Read throw.
                    scenes.Add(path);
                }
            // Read even when the scenes had errors, so both sections are reported together;
            // without "physics" the defaults stay.
            if (doc.RootElement.TryGetProperty("physics", out var physicsJson)) physics = ReadPhysics(physicsJson, file, errors);
            if (errors.Count == 0 && rules is not null) CheckRules(rules, scenes, file, errors);
        }
        if (errors.Count > 0) throw new ContentException(errors);
        return new BuildListFile(scenes, physics);
    }

    /// <summary>
    /// Messages a rule reported before it threw are kept, and the exception becomes one more error
    /// beside them.
    /// </summary>
    private static void CheckRules(IBuildRules rules, List<string> scenes, string file, List<ContentError> errors)
    {
        try
        {
            rules.CheckBuildList(scenes, message => errors.Add(new ContentError(file, "", "scenes", message)));
        }
        catch (Exception e)
        {
            errors.Add(new ContentError(file, "", "scenes", $"cannot check the build list: {e.Message}"));
        }
    }

    /// <summary>The project's physics settings: <c>"physics": { "queriesHitTriggers": false, "gravity": [0, -9.81, 0] }</c>.</summary>
    private static PhysicsSettings ReadPhysics(JsonElement physics, string file, List<ContentError> errors)
    {
        var settings = new PhysicsSettings();
        if (physics.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, "", "physics", "expected an object"));
            return settings;
        }
        foreach (var setting in physics.EnumerateObject())
        {
            var field = "physics." + setting.Name;
            try
            {
                switch (setting.Name)
                {
                    // The guard sends any other kind to the next case: a value of 1 gives
                    // "expected true or false" for physics.queriesHitTriggers.
                    case "queriesHitTriggers" when setting.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                        settings = settings with { QueriesHitTriggers = setting.Value.GetBoolean() };
                        break;
                    case "queriesHitTriggers":
                        errors.Add(new ContentError(file, "", field, "expected true or false"));
                        break;
                    case "gravity":
                        settings = settings with { Gravity = ContentReader.ReadVector3(setting.Value) };
                        break;
                    default:
                        errors.Add(new ContentError(file, "", field, "unknown setting (queriesHitTriggers, gravity)"));
                        break;
                }
            }
            catch (ContentReadException e)
            {
                errors.Add(new ContentError(file, "", field, e.Message));
            }
        }
        return settings;
    }
}
