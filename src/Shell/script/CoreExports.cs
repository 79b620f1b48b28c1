using ScriptBinding;
using Shell.Core;

// The core vocabularies and base classes the scripts reach: module controllers, models and the constant tables.
[assembly: ScriptExportType(typeof(Controller), Members = new[] { "IsCorss" })]
[assembly: ScriptExportType(typeof(Model), Members = new[]
{
    "AddObserver", "RemoveObserver", "RemoveAllObserver", "AddOnceObserver", "RemoveOnceObserver", "NotifyAnObserver",
    "HasObserver", "HasOnceObserver", "Destroy",
})]
[assembly: ScriptExportType(typeof(ModuleName), Constructible = true, AllMembers = true)]
[assembly: ScriptExportType(typeof(PlatformEventType), Constructible = true, Members = new[] { "SDK_INIT", "SDK_LOGIN", "SDK_PAY", "SDK_LOGOUT", "SDK_EXTRA", "SDK_EXIT" })]
// the scripts know the targets up to GoogleIbexAndroid; the later ones stay hidden from them even while Config holds one
[assembly: ScriptExportType(typeof(PlatformTarget), Members = new[]
{
    "Test", "AppStore", "BriskAndroid", "BriskIos", "CraneAppStore", "PloverSDKAndroid", "PloverSDKIos", "IbexAndroid",
    "OspreySteam", "WrenAndroid", "GoogleIbexAndroid",
})]
// the server's kind names only; the numeric kinds (…Bid) are the shell's own
[assembly: ScriptExportType(typeof(ResourceType), Constructible = true, Members = new[]
{
    "Equip", "EquipFragment", "Treasure", "TreasureFragment", "Dress", "Direct", "Hero", "HeroDebris", "Resource", "Gift",
    "Box", "GenuineEnergy", "Tactics", "Stone", "AwakenEquip", "TreasureStone", "AwakenSkill", "Chenghao", "Silver", "Gold",
    "Order", "Endurace", "Soul", "Prestige", "Contribution", "Star", "Exp", "FormMethod", "Feats",
})]
