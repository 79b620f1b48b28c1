/*
 * Checks from Lua which members of the animation components a script can reach. Instance builds
 * the component, a small Lua function probes one member by name, and the answer is compared with
 * the expected flag; the last test covers the static Get lookups and the global names. The world
 * is made with scripts, because both tests run code in mWorld.Lua.
 */
using Engine.Scene;
using ScriptBinding;
using Shell.Ui;
using Widgets;

namespace Shell.Tests.Animation;

/// <summary>What the scripts can reach of the animation bridges: the listed members, not the shell-side ones.</summary>
public sealed class AnimationExportTests : IDisposable
{
    private readonly AnimationWorld mWorld = new(withScripts: true);

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// LuaSpine gets a skeleton on the object before Get is called, and the sprite animations get a
    /// child sprite. The default branch turns any name other than UIAnimation into a
    /// UIMovableSpriteAnimation, so a new type in the rows needs its own case.
    /// </summary>
    private object Instance(string type)
    {
        var obj = mWorld.Panel("Obj", 1);
        switch (type)
        {
            case "LuaSpine": mWorld.Skeleton(obj.Transform); return LuaSpine.Get(obj);
            case "LuaAnimator": return LuaAnimator.Get(obj);
            case "SpineAnimationClipper": return obj.AddComponent<SpineAnimationClipper>();
            default:
                UiFactory.AddSprite(obj.Transform, "S", TestSpine.Atlas, "body", 10, 10, 1);
                return type == "UIAnimation" ? obj.AddComponent<UIAnimation>() : obj.AddComponent<UIMovableSpriteAnimation>();
        }
    }

    [Theory]
    [InlineData("LuaSpine", "AddEventHandler", true)]
    [InlineData("LuaSpine", "SetSkinByMesh", true)]
    [InlineData("LuaSpine", "onAnimationComplete", true)]
    [InlineData("LuaSpine", "HandleEvent", false)]
    [InlineData("LuaSpine", "Handler", false)]
    [InlineData("LuaSpine", "CreateRegion", false)]
    [InlineData("LuaAnimator", "SetAnimation", true)]
    [InlineData("LuaAnimator", "onAnimationEnd", true)]
    [InlineData("LuaAnimator", "AnimatorEvent", false)]
    [InlineData("LuaAnimator", "anim", false)]
    [InlineData("SpineAnimationClipper", "ExecuteClip", true)]
    [InlineData("SpineAnimationClipper", "_clipArea", false)]
    [InlineData("UIAnimation", "RemoveFreames", true)]
    [InlineData("UIAnimation", "mIndex", false)]
    [InlineData("UIMovableSpriteAnimation", "Move", true)]
    [InlineData("UIMovableSpriteAnimation", "ResetToBeginning", true)]
    [InlineData("UIMovableSpriteAnimation", "mMoveTarget", false)]
    public void Scripts_reach_exactly_the_listed_members(string type, string member, bool reachable)
    {
        var instance = Instance(type);
        // a method or a set field reads as a value; an unset field can still be written back
        using var read = (LuaFunction)mWorld.Lua.DoString("""
            return function(o, name)
                local ok, v = pcall(function() return o[name] end)
                if ok and v ~= nil then return true end
                return (pcall(function() o[name] = nil end))
            end
            """)[0]!;
        Assert.Equal(reachable, read.Call(instance, member)[0]);
    }

    [Fact]
    public void The_bridges_static_lookups_are_global_tables_of_their_names()
    {
        var go = mWorld.Panel("Hero", 1);
        using var get = (LuaFunction)mWorld.Lua.DoString("return function(go) return LuaSpine.Get(go.Transform) == LuaSpine.Get(go), LuaAnimator.Get(go) ~= nil, BackgroundAnimController == nil, HeroBodySpine == nil end")[0]!;
        Assert.Equal(new object?[] { true, true, true, true }, get.Call(go));
        // Get was called with both the transform and the object, yet one component exists: the
        // second call finds the first one's.
        Assert.Single(go.GetComponents<LuaSpine>());
    }
}
