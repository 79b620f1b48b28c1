namespace Shell.Resources;

/// <summary>A job for the background worker: its kind and its arguments in order. Not changed once queued.</summary>
public sealed class ThreadEvent
{
    public string Key = "";
    public List<object> evParams = new();

    /// <summary>A job from a script table <c>{ Key = ..., evParams = { ... } }</c>; parameters keep their order.</summary>
    [ScriptBinding.ScriptIgnore]
    public static ThreadEvent FromScriptTable(ScriptBinding.LuaTable table)
    {
        var job = new ThreadEvent { Key = table["Key"] as string ?? "" };
        if (table["evParams"] is ScriptBinding.LuaTable values)
        {
            using (values) job.evParams.AddRange(values.ToArray().Select(v => v ?? ""));
        }
        return job;
    }
}
