using ScriptBinding;

namespace Shell.Ui;

/// <summary>The same grid as <see cref="UIListLayoutTiled"/> in every respect, under the name some screens use.</summary>
[ScriptExport]
public class UIListLayoutVerticalTiled : UIListLayoutTiled
{
}
