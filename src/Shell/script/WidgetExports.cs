using Widgets;
using ScriptBinding;

// The widget classes the game's screens are written with, exported from here so that the widget layer stays free of
// the binding: enough for a script to build and drive a screen without a template (widgets with their display
// properties, panels with clipping, colliders and event listeners, controls, scroll views, grids and tweens).
[assembly: ScriptExportType(typeof(UiRoot), Members = new[] { "ActiveWidth", "ActiveHeight", "PixelSizeAdjustment" })]
[assembly: ScriptExportType(typeof(Widget), Members = new[] { "Width", "Height", "Depth", "Color", "Alpha", "FinalAlpha", "Pivot", "Panel", "MarkAsChanged", "MakePixelPerfect" })]
[assembly: ScriptExportType(typeof(Pivot))]
[assembly: ScriptExportType(typeof(Label), Members = new[]
{
    "Text", "FontSize", "MaxLineCount", "PrintedSize", "LineCount", "Alignment", "Overflow", "SpacingX", "SpacingY",
    "SupportEncoding", "Effect", "EffectColor", "EffectDistance",
})]
[assembly: ScriptExportType(typeof(TextAlignment))]
[assembly: ScriptExportType(typeof(LabelOverflow))]
[assembly: ScriptExportType(typeof(LabelEffect))]
[assembly: ScriptExportType(typeof(Sprite), Members = new[] { "SpriteName", "FillAmount", "Type", "FillDirection", "FillCenter", "Atlas" })]
[assembly: ScriptExportType(typeof(SpriteType))]
[assembly: ScriptExportType(typeof(FillDirection))]
[assembly: ScriptExportType(typeof(TextureWidget), Members = new[] { "Texture", "UvRect" })]
[assembly: ScriptExportType(typeof(Panel), Members = new[]
{
    "Depth", "SortingOrder", "Alpha", "FinalAlpha", "Refresh", "Find", "Clipping", "ClipOffset", "ClipSoftness", "BaseClipRegion",
    "HasClipping", "ParentPanel",
})]
[assembly: ScriptExportType(typeof(PanelClipping))]
[assembly: ScriptExportType(typeof(BoxCollider), Members = new[] { "Center", "Size", "Order", "FitToWidget" })]
[assembly: ScriptExportType(typeof(Button), Members = new[]
{
    "IsEnabled", "NormalSprite", "State", "Click", "Current", "Target", "HoverColor", "PressedColor", "DisabledColor",
    "HoverSprite", "PressedSprite", "DisabledSprite", "PressedScale",
})]
[assembly: ScriptExportType(typeof(ButtonState))]
[assembly: ScriptExportType(typeof(ProgressBar), Members = new[] { "Value", "Foreground", "Background", "Thumb", "FillDirection", "NumberOfSteps", "Refresh" })]
[assembly: ScriptExportType(typeof(TextInput), Members = new[] { "Value", "Label", "DefaultText", "InputType", "CharacterLimit", "IsSelected" })]
[assembly: ScriptExportType(typeof(InputType))]
[assembly: ScriptExportType(typeof(ScrollView), Members = new[]
{
    "Panel", "IsDragging", "ResetPosition", "SetDragAmount", "InvalidateBounds", "RestrictWithinBounds", "Movement", "DragEffect",
    "RestrictWithinPanel", "DisableDragIfFits", "MomentumAmount", "MoveRelative",
})]
[assembly: ScriptExportType(typeof(ScrollMovement))]
[assembly: ScriptExportType(typeof(DragEffect))]
[assembly: ScriptExportType(typeof(Grid), Members = new[] { "CellWidth", "CellHeight", "MaxPerLine", "HideInactive", "Arrangement", "Reposition", "RepositionNow" })]
[assembly: ScriptExportType(typeof(GridArrangement))]
[assembly: ScriptExportType(typeof(Toggle), Members = new[] { "Value", "Group", "Checkmark", "StartsActive", "OptionCanBeNone", "Current", "GetActiveToggle" })]
[assembly: ScriptExportType(typeof(EventListener), Members = new[]
{
    "Get", "OnClick", "OnPress", "OnHover", "OnSelect", "OnDragStart", "OnDrag", "OnDragEnd", "OnDrop", "OnScroll",
})]
[assembly: ScriptExportType(typeof(Tween), Members = new[] { "Duration", "Delay", "Factor", "IsReversed", "PlayForward", "PlayReverse", "Play", "ResetToBeginning", "SetOnFinished" })]
[assembly: ScriptExportType(typeof(TweenAlpha), Members = new[] { "From", "To", "Value", "Begin" })]
[assembly: ScriptExportType(typeof(TweenPosition), Members = new[] { "From", "To", "Begin" })]
[assembly: ScriptExportType(typeof(TweenScale), Members = new[] { "From", "To", "Begin" })]
[assembly: ScriptExportType(typeof(Widgets.Clips.Animator), Members = new[] { "CurrentState", "StateTime", "Speed", "HasState", "Play" })]
