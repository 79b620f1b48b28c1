using System.Numerics;
using Engine.Scene;
using Shell.Resources;

namespace Shell.Ui;

/// <summary>The small marker that tabs and menu buttons show when something waits behind them: the city's "NumberFlag" template.</summary>
internal static class NumberFlag
{
    public const string TemplateName = "NumberFlag";
    public const string Module = "City";

    /// <summary>A hidden copy named <paramref name="name"/> under <paramref name="parent"/> at <paramref name="position"/>; none (logged) without the template.</summary>
    public static SceneObject? Attach(Transform parent, string name, Vector3 position)
    {
        var flag = PopupTemplate.Copy(AssetManager.Instace.LoadAtModule(TemplateName, Module), TemplateName, parent);
        if (flag is null) return null;
        flag.Name = name;
        flag.Transform.LocalScale = Vector3.One;
        flag.Transform.LocalPosition = position;
        flag.SetActive(false);
        return flag;
    }
}
