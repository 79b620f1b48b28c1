using ScriptBinding;
using Shell.Ui;

// The shell's own UI services the scripts reach by class name.
[assembly: ScriptExportType(typeof(AudioManager), Constructible = true, Members = new[] { "PlaySound", "StopSound", "PlayMusic", "StopMusic", "PlayMusicBack", "SetMusicVolume", "SetSoundVolume", "PlayButtonSound", "GetInstance", "IsMusic", "IsSound", "Backup" })]
