using ScriptBinding;
using Widgets.Skeletal;

// The skeletal-animation classes scripts drive through the bridges: a track entry reaches the animation callbacks,
// and the skeleton component, its state and its skeleton are what scripts play animations and switch skins with.
[assembly: ScriptExportType(typeof(TrackEntry), Members = new[] { "TrackIndex", "AnimationName", "Loop", "TimeScale", "TrackTime", "IsComplete" })]
[assembly: ScriptExportType(typeof(AnimationState), Members = new[] { "SetAnimation", "AddAnimation", "ClearTrack", "ClearTracks", "GetCurrent", "TimeScale" })]
[assembly: ScriptExportType(typeof(Skeleton), Members = new[] { "SetSkin", "SetToSetupPose", "SetSlotsToSetupPose", "SetAttachment" })]
[assembly: ScriptExportType(typeof(SkeletonAnimation), Members = new[] { "State", "Skeleton", "AnimationName", "Loop", "TimeScale", "IsValid", "Initialize" })]
