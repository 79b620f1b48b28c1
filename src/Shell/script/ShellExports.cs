using ScriptBinding;
using Shell.Util;

// Shell helpers the screens use to find parts of a shown object and their components by class name.
[assembly: ScriptExportType(typeof(SceneHelper), Members = new[]
{
    "GetNode", "GetComponent", "GetObject", "GetAllSceneObject", "FindSceneObjectsWithTag", "GetChildrenByTrans",
    "TryParseHtmlString", "ToHtmlStringRGB",
})]
