using Vantrel.Engine;

namespace Vantrel.Ostrel.UI.Windows;

/// <summary>
/// Creates windows from the templates at "UI/Windows/" + the window type's name, loading each template once,
/// and keeps the windows that have not started closing, in creation order. Windows built ahead
/// (<see cref="Reserve{T}"/>) and reusable windows that have closed wait put away (inactive, and absent to presence
/// tests as destroyed ones are) for the next create of their type.
/// </summary>
public sealed class UiBuilder : IUiBuilder
{
    public const string TemplateFolder = "UI/Windows/";

    private readonly Container _container;
    private readonly ContentStore _content;
    private readonly Dictionary<Type, WindowBase?> _cachedTemplates = new();
    // Room for a level's windows, so that one first shown in play (the gold reward overlay, a warning) allocates nothing.
    private readonly List<WindowBase> _currentWindows = new(16);
    // Per window type: built ahead, or reusable and closed; inactive, shown again by the next Create.
    private readonly Dictionary<Type, Stack<WindowBase>> _keptWindows = new();

    public UiBuilder(Container container, ContentStore content)
    {
        _container = container;
        _content = content;
    }

    public IReadOnlyList<WindowBase> CurrentWindows => _currentWindows;

    public T Create<T>() where T : WindowBase<T>
    {
        var window = TakeKept<T>() ?? Build<T>();
        _currentWindows.Add(window);
        window.Show();
        return window;
    }

    public void Reserve<T>(int count) where T : WindowBase<T>
    {
        var kept = Kept<T>();
        for (var i = 0; i < count; i++)
        {
            var window = Build<T>();
            window.PutAhead();
            kept.Push(window);
        }
    }

    /// <summary>A new copy of T's template, its creation step run, unlisted until it is shown; it unlists itself on closing.</summary>
    private T Build<T>() where T : WindowBase<T>
    {
        if (!_cachedTemplates.TryGetValue(typeof(T), out var template))
        {
            var root = _content.TryLoadTemplate(TemplateFolder + typeof(T).Name);
            template = root?.GetComponent<T>();
            _cachedTemplates[typeof(T)] = template;
        }
        if (template is null)
            throw new InvalidOperationException(
                $"Cannot create window '{typeof(T).Name}': no template with a '{typeof(T).Name}' at '{TemplateFolder}{typeof(T).Name}'.");

        var copy = _container.Instantiate(template.SceneObject);
        var window = copy.GetComponent<T>()!;
        window.Closing += () => _currentWindows.RemoveReference(window);
        window.KeepOwnHandlers();
        if (window.IsReusable) window.KeptIn = Kept<T>();
        return window;
    }

    /// <summary>A kept window of T that still exists, taken out to be shown; or null.</summary>
    private T? TakeKept<T>() where T : WindowBase<T>
    {
        if (!_keptWindows.TryGetValue(typeof(T), out var kept)) return null;
        while (kept.TryPop(out var window))
        {
            if (window.IsDestroyed) continue; // its scene was unloaded while it waited
            window.TakeOut();
            return (T)window;
        }
        return null;
    }

    private Stack<WindowBase> Kept<T>() where T : WindowBase<T>
    {
        if (!_keptWindows.TryGetValue(typeof(T), out var kept)) _keptWindows[typeof(T)] = kept = new Stack<WindowBase>();
        return kept;
    }

    /// <summary>Reports a window type whose template is missing or has no such window on its root.</summary>
    public static void CheckTemplate(Type windowType, SceneCheck check, Component installer)
    {
        var path = TemplateFolder + windowType.Name;
        var root = check.Content.TryLoadTemplate(path);
        if (root is null)
            check.Report(installer, "", $"no template '{path}' for the window '{windowType.Name}' that it installs");
        else if (root.GetComponent(windowType) is null)
            check.Report(installer, "", $"the template '{path}' has no '{windowType.Name}' on its root");
    }

    public T? Get<T>() where T : WindowBase<T>
    {
        foreach (var window in _currentWindows)
            if (window.GetType() == typeof(T)) return (T)window;
        return null;
    }
}
