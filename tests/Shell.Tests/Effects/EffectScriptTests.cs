/*
 * Runs Lua snippets in the script host's own state and checks from C# what they did to the audio
 * and effect managers. The constructor points the host at an empty temporary folder, adds the
 * LuaManager component, takes its Lua state and publishes the UI root as the global "root". The
 * file source factory and the single audio manager are reached through statics, so Dispose resets
 * both.
 */
using Engine.Scene;
using ScriptBinding;
using Shell.Script;
using Shell.Ui;

namespace Shell.Tests.Effects;

/// <summary>The audio and effect managers as a real script reaches them, through the script host's own state.</summary>
public sealed class EffectScriptTests : IDisposable
{
    private readonly EffectsWorld mWorld = new();
    private readonly string mFolder = Directory.CreateTempSubdirectory("effect-scripts-").FullName;
    private readonly LuaState mLua;

    public EffectScriptTests()
    {
        // Set before the component is added, because the Lua state is taken from it as soon as
        // AddComponent returns.
        LuaManager.FileSourceFactory = () => new FolderLuaFileSource(mFolder);
        mLua = new SceneObject(mWorld.World, "Index").AddComponent<LuaManager>().Lua!;
        mLua.SetGlobal("root", mWorld.Root.Transform);
    }

    public void Dispose()
    {
        LuaManager.FileSourceFactory = null;
        // The first script leaves the sound switch off on the single instance, which would
        // otherwise reach later tests.
        AudioManager.GetInstance().IsSound = true;
        AudioManager.GetInstance().IsMusic = true;
        mWorld.Dispose();
        Directory.Delete(mFolder, recursive: true);
    }

    [Fact]
    public void Scripts_play_switch_and_tune_the_game_audio()
    {
        var results = mLua.DoString("""
            local audio = AudioManager.GetInstance()
            audio:SetMusicVolume(0.25)
            audio:PlayMusic('main', false)
            audio.Backup = 'main'
            audio:StopMusic()
            audio:PlayMusicBack()
            audio:SetSoundVolume(0.75)
            audio:PlaySound('Sound', 'click', 1.5)
            audio:PlaySound('click', 0)
            local playing = audio.IsMusic and audio.IsSound
            audio.IsSound = false
            AudioManager.PlayButtonSound()
            audio:StopSound()
            return playing, audio.IsSound
            """);

        // The script reads both switches into playing before it turns sound off, hence true
        // followed by false.
        Assert.Equal(new object?[] { true, false }, results);
        var audio = AudioManager.GetInstance();
        // The tune was started with the save flag false, so the backup "main" comes from the
        // script's own assignment.
        Assert.Equal(("main", "main", true, 0.25f), (audio.MusicSource!.Clip!.Name, audio.MusicBackup, audio.MusicSource.IsPlaying, audio.MusicSource.Volume));
        Assert.Equal((1.5f, 0.75f), (audio.EffectSource!.Pitch, audio.EffectSource.Volume));
        // No frame has run since the script, so the one-shot is still there: neither the switch
        // nor StopSound removes it.
        Assert.Single(mWorld.OneShots);
    }

    [Fact]
    public void Scripts_make_every_kind_of_effect()
    {
        var results = mLua.DoString("""
            local locker = EffectManager.LockScreen(root)
            local ripple = EffectManager.ShowClickEffect()
            local anim = EffectManager.Show('ClickEffects', 'ripple_', root)
            local panelled = EffectManager.Show('ClickEffects', 'ripple_', 30, root, 2)
            anim.loop = false
            anim.destroyOnFinish = true
            anim:Play()
            EffectManager.ShowName('name_levelup', root, 40)
            return locker.Name, ripple.Name, anim.isPlaying, panelled.framerate, EffectManager.Show('Nope', 'x', root)
            """);

        // Lua numbers arrive as doubles, so the frame rate is compared with 30.0. The final null
        // is the nil a script gets for an unknown atlas.
        Assert.Equal(new object?[] { "ScreenLocker", "ClickEffects", true, 30.0, null }, results);
        Assert.Contains(mWorld.Root.Transform.Children, c => c.SceneObject.Name == EffectManager.NameObjectName);
        // Half a second outlasts the ripple's 0.2 s, so it must have removed itself.
        mWorld.Frames(30);
        Assert.DoesNotContain(mWorld.Root.Transform.Children, c => c.SceneObject.Name == EffectManager.ClickEffectName);
    }
}
