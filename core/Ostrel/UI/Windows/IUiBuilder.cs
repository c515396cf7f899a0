namespace Vantrel.Ostrel.UI.Windows;

/// <summary>The window factory: creates windows from their templates and finds open ones.</summary>
public interface IUiBuilder
{
    /// <summary>Creates, registers and shows a new window of type T.</summary>
    T Create<T>() where T : WindowBase<T>;

    /// <summary>
    /// Builds <paramref name="count"/> windows of type T ahead, inactive, not shown and absent to every presence test
    /// (no signal fires): the next creates of T show these instead of copying the template then.
    /// </summary>
    void Reserve<T>(int count) where T : WindowBase<T>;

    /// <summary>The first open window whose type is exactly T, or null.</summary>
    T? Get<T>() where T : WindowBase<T>;
}
