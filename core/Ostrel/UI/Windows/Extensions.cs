using Vantrel.Engine;

namespace Vantrel.Ostrel.UI.Windows;

public static class Extensions
{
    /// <summary>The open window of type T if it still exists, otherwise a new one (created and shown).</summary>
    public static T GetOrCreateWindow<T>(IUiBuilder uiBuilder) where T : WindowBase<T>
    {
        var window = uiBuilder.Get<T>();
        return window.Exists() ? window : uiBuilder.Create<T>();
    }
}
