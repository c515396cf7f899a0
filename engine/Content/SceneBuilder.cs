/*
 * Turns a scene file into live root objects in stages: the JSON is read, objects are built, their
 * fields are set, the context's installers are gathered, the checks run and the injector is
 * called. The stages share one error list, which the caller passes in and the file scope also
 * writes to. Checks and injection need that list empty, so an entry already in it at the start
 * would skip both and destroy the roots. The root list is returned even after a failure, so a
 * caller must look at the errors before using it.
 */
using System.Text.Json;

namespace Vantrel.Engine;

/// <summary>
/// Builds a scene from its file: its objects (with their templates and assets, through the cache's loads), its
/// context's installers, then the scene's own checks and the build's rule for its index, and its injection.
/// </summary>
internal sealed class SceneBuilder
{
    // "$schema" names the file's JSON Schema for editors (ContentSchemas); the loader ignores it.
    private static readonly string[] SceneKeys = ["$schema", "objects", "context"];
    private static readonly string[] ContextKeys = ["installers"];

    private readonly ContentStore _store;
    private readonly ContentFileReader _reader;

    public SceneBuilder(ContentStore store, ContentFileReader reader)
    {
        _store = store;
        _reader = reader;
    }

    /// <summary>Builds the scene's root objects, reporting to <paramref name="errors"/>; on any error they are destroyed again.</summary>
    public List<SceneObject> Build(Scene scene, bool activate, List<ContentError> errors)
    {
        var file = _reader.Files.DisplayName(scene.Path + ContentStore.SceneExtension);
        var scope = new FileScope(file, errors);
        var roots = new List<SceneObject>();
        var request = new SceneContextRequest(scope);
        var doc = _reader.ReadJson(scene.Path + ContentStore.SceneExtension, file, errors, out var text);
        // Set before any element is reported on, because the scope finds a value's line from its
        // byte offset in this text; while it is empty, messages carry no line.
        scope.Text = text;
        if (doc is not null)
        {
            scope.ReportUnknown(doc.RootElement, "", SceneKeys, "unknown scene property");
            var builder = new ObjectBuilder(_store, scope);
            if (!doc.RootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                errors.Add(new ContentError(file, "", "objects", "a scene needs an \"objects\" array"));
            else
            {
                var index = 0;
                // The index advances for every element, even one that builds no root, so paths
                // match the file: if the second entry fails, the third is still "objects[2]".
                foreach (var o in objects.EnumerateArray())
                    if (builder.Build(o, null, scene, "", $"objects[{index++}]") is { } root) roots.Add(root);
            }
            // Runs after the loop so that a field may refer to an object that stands later in the
            // file. The context follows for the same reason, as its refs look up the scope's ids.
            builder.ApplyFields();
            if (doc.RootElement.TryGetProperty("context", out var context)) ReadContext(context, scope, request);
            if (errors.Count == 0) CheckScene(scene, request);
        }
        try
        {
            // The count is tested again because the stages above may have reported problems.
            // Validation passes activate as false, so it never reaches the injector.
            if (errors.Count == 0 && _store.SceneInjector is not null && activate) _store.SceneInjector(scene, request);
        }
        catch (ContentException e)
        {
            errors.AddRange(e.Errors);
        }
        if (errors.Count > 0)
            foreach (var root in roots) root.Destroy();
        return roots;
    }

    /// <summary>Runs the scene's own checks (its <see cref="ISceneChecked"/> components), then the build's rule for its index.</summary>
    private void CheckScene(Scene scene, SceneContextRequest request)
    {
        var check = new SceneCheck(_store, scene, request);
        // A check that throws becomes a problem of its own component, and the remaining components
        // are still checked.
        foreach (var component in check.FindAll<ISceneChecked>())
        {
            try
            {
                component.CheckScene(check);
            }
            catch (Exception e)
            {
                check.Report((Component)component, "", $"cannot check the scene: {e.Message}");
            }
        }
        // A negative index means the scene is not in the build list (IndexOf gives -1 in
        // validation), so no build rule applies.
        if (_store.BuildRules is not { } rules || scene.BuildIndex < 0) return;
        try
        {
            rules.CheckScene(check);
        }
        catch (Exception e)
        {
            // The cast chooses the overload, since a bare null would fit a component as well as an
            // object.
            check.Report((SceneObject?)null, "", $"cannot check the scene: {e.Message}");
        }
    }

    private static void ReadContext(JsonElement context, FileScope scope, SceneContextRequest request)
    {
        request.HasContext = true;
        if (context.ValueKind != JsonValueKind.Object)
        {
            scope.Error("context", "", $"expected an object, got {ContentReader.Describe(context)}", context);
            return;
        }
        scope.ReportUnknown(context, "context", ContextKeys, "unknown context property");
        // A context must have the array: "context": {} is an error, while an empty array is
        // accepted and adds no installer.
        if (!context.TryGetProperty("installers", out var installers) || installers.ValueKind != JsonValueKind.Array)
        {
            scope.Error("context", "installers", "expected an array of installer type names or {\"ref\": id} entries");
            return;
        }
        var index = 0;
        foreach (var entry in installers.EnumerateArray())
        {
            var field = $"installers[{index++}]";
            if (entry.ValueKind == JsonValueKind.String)
            {
                var name = entry.GetString()!;
                // A component type is refused by name even if it is an installer; it has to be
                // given as a ref to an instance in the scene.
                if (!ContentTypes.TryGet(name, out var type) || !typeof(IInstaller).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
                    scope.Error("context", field, $"unknown or unregistered installer type '{name}'", entry);
                else request.Installers.Add(type);
            }
            else if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("ref", out var id))
            {
                try
                {
                    // An unknown id throws and is reported below; a component that is no installer
                    // gets through here and is refused by the next test.
                    var installer = scope.Resolve(ContentReader.ReadText(id, "an id string"), typeof(Component), "context", field, report: true);
                    if (installer is IInstaller i) request.Installers.Add(i);
                    else scope.Error("context", field, $"id '{id.GetString()}' is not a scene installer", entry);
                }
                catch (ContentReadException e)
                {
                    scope.Error("context", field, e.Message, entry);
                }
            }
            else scope.Error("context", field, "expected an installer type name or {\"ref\": id}", entry);
        }
    }
}
