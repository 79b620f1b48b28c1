using Widgets;
using ScriptBinding;

// The widget classes the game's screens are written with, exported from here so that the widget layer stays free of
// the binding. Clicks reach scripts through EventListener, whose handlers are plain settable delegates.
[assembly: ScriptExportType(typeof(Widget), Members = new[] { "Width", "Height", "Depth", "Color", "Alpha", "FinalAlpha", "Panel", "MarkAsChanged", "MakePixelPerfect" })]
[assembly: ScriptExportType(typeof(Label), Members = new[] { "Text", "FontSize", "MaxLineCount", "PrintedSize", "LineCount" })]
[assembly: ScriptExportType(typeof(Sprite), Members = new[] { "SpriteName", "FillAmount" })]
[assembly: ScriptExportType(typeof(Panel), Members = new[] { "Depth", "SortingOrder", "Alpha", "FinalAlpha", "Refresh", "Find" })]
[assembly: ScriptExportType(typeof(Button), Members = new[] { "IsEnabled", "NormalSprite", "State", "Click", "Current" })]
[assembly: ScriptExportType(typeof(ButtonState))]
[assembly: ScriptExportType(typeof(TextInput), Members = new[] { "Value", "Label", "DefaultText", "InputType", "CharacterLimit", "IsSelected" })]
[assembly: ScriptExportType(typeof(InputType))]
[assembly: ScriptExportType(typeof(ScrollView), Members = new[] { "Panel", "IsDragging", "ResetPosition", "SetDragAmount", "InvalidateBounds", "RestrictWithinBounds" })]
[assembly: ScriptExportType(typeof(Grid), Members = new[] { "CellWidth", "CellHeight", "MaxPerLine", "HideInactive", "Reposition", "RepositionNow" })]
[assembly: ScriptExportType(typeof(Toggle), Members = new[] { "Value" })]
[assembly: ScriptExportType(typeof(EventListener), Members = new[] { "Get", "OnClick", "OnPress", "OnHover", "OnSelect" })]
[assembly: ScriptExportType(typeof(Tween), Members = new[] { "Duration", "Delay", "Factor", "IsReversed", "PlayForward", "PlayReverse", "Play", "ResetToBeginning", "SetOnFinished" })]
[assembly: ScriptExportType(typeof(TweenAlpha), Members = new[] { "From", "To", "Value", "Begin" })]
[assembly: ScriptExportType(typeof(TweenPosition), Members = new[] { "From", "To", "Begin" })]
[assembly: ScriptExportType(typeof(TweenScale), Members = new[] { "From", "To", "Begin" })]
