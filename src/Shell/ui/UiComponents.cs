using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Shell.Resources;

namespace Shell.Ui;

/// <summary>Makes the widget package's components nameable in templates, before any template is read.</summary>
internal static class UiComponents
{
    // The content build and the client both resolve template types through AssetManager.ComponentTypes; the
    // screens' templates name widgets, so the widget assembly must be known the moment the shell is loaded.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Registration must precede every template read, in every host of the shell.")]
    internal static void Register() => AssetManager.ComponentTypes.RegisterAssembly(typeof(Widgets.Widget).Assembly);
}
