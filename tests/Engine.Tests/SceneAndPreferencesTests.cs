/*
 * Covers state that outlives a scene or a run: objects kept through scene loads, and preferences
 * stored in a file. Scene builders are registered by name and rerun on a load. The preference
 * tests work in a temporary folder, deleted in a finally block, and open a second
 * StoredPreferences on the same path to imitate a restart.
 */
using Engine.Platform;
using Engine.Scene;

namespace Engine.Tests;

public class SceneAndPreferencesTests
{
    [Fact]
    public void Loading_a_scene_at_frame_end_replaces_objects_but_keeps_those_marked()
    {
        using var t = new TestWorld();
        var builds = 0;
        t.World.Scenes.Register("Main", w => { builds++; new SceneObject(w, "Index"); });
        t.World.Scenes.LoadNow("Main");
        var first = t.World.Find("Index");
        var kept = new SceneObject(t.World, "Audio");
        t.World.KeepAcrossLoads(kept);

        t.World.Scenes.Load("Main");
        t.World.Scenes.Load("Main"); // two requests in one frame: one load
        // Load only makes a request, so the old object is still there until the frame ends.
        Assert.Same(first, t.World.Find("Index"));
        t.Frames(1);

        // One build came from LoadNow and one from the two merged requests.
        Assert.Equal(2, builds);
        Assert.True(first!.IsDestroyed);
        Assert.NotSame(first, t.World.Find("Index"));
        Assert.False(kept.IsDestroyed);
        // An unknown name fails at the request itself, not later at the frame's end.
        Assert.Throws<ArgumentException>(() => t.World.Scenes.Load("Nowhere"));
    }

    [Fact]
    public void Preferences_survive_a_restart_only_after_save()
    {
        var folder = Directory.CreateTempSubdirectory("prefs-").FullName;
        try
        {
            var path = Path.Combine(folder, StoredPreferences.FileName);
            var prefs = new StoredPreferences(path);
            Assert.Equal(1, prefs.GetInt("Music", 1));
            prefs.SetInt("Music", 0);
            prefs.SetString("GameLangeuage", "中文");
            // A fresh instance reads the file, which has no change yet, so it returns the default
            // of 1 and not the 0 held in memory.
            Assert.Equal(1, new StoredPreferences(path).GetInt("Music", 1));

            prefs.Save();
            var again = new StoredPreferences(path);
            Assert.Equal(0, again.GetInt("Music", 1));
            Assert.Equal("中文", again.GetString("GameLangeuage"));
            Assert.Equal("", again.GetString("Music")); // an integer is not a text
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Damaged_preferences_file_is_kept_aside_and_values_start_empty()
    {
        var folder = Directory.CreateTempSubdirectory("prefs-").FullName;
        try
        {
            var path = Path.Combine(folder, StoredPreferences.FileName);
            File.WriteAllText(path, "{ not json");
            var prefs = new StoredPreferences(path);
            Assert.False(prefs.HasKey("Music"));
            // The unreadable text must survive unchanged under the second name, so that a later
            // save cannot destroy it.
            Assert.Equal("{ not json", File.ReadAllText(path + ".damaged"));
        }
        finally { Directory.Delete(folder, true); }
    }
}
