using Shell.Core;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// The parser thread of the data package: parses each table into the table store in order and hands progress and
/// completion to the main thread through the update manager's next-frame calls. A table that fails is logged and
/// skipped; the rest and the completion still follow. One plain background thread per run.
/// </summary>
public static class XmlParseThread
{
    /// <summary>
    /// Starts parsing <paramref name="tables"/> into <paramref name="model"/>. After table i of n,
    /// <paramref name="progress"/> is posted with the boxed float (i + 1) / n × 0.8 + 0.2; after the last,
    /// <paramref name="completed"/> is posted with none. Both run on the main thread in a later update pass.
    /// </summary>
    public static Thread Start(IReadOnlyList<XmlData> tables, XmlModel model, Core.EventHandler progress, Core.EventHandler completed)
    {
        var thread = new Thread(() => Run(tables, model, progress, completed)) { IsBackground = true, Name = "XmlParser" };
        thread.Start();
        return thread;
    }

    /// <summary>The thread's work, run on the calling thread.</summary>
    public static void Run(IReadOnlyList<XmlData> tables, XmlModel model, Core.EventHandler progress, Core.EventHandler completed)
    {
        var count = tables.Count;
        for (var i = 0; i < count; i++)
        {
            var table = tables[i];
            try
            {
                model.AddXml(table.name, XmlTableReader.ReadXml(table.data, table.name));
            }
            catch (Exception e)
            {
                Logger.Log("Error: Load " + table.name + ".xml failed!" + e.Message);
            }
            UpdateManager.GetInstance().DelayCallNextFrame(progress, (float)(i + 1) / count * 0.8f + 0.2f);
        }
        UpdateManager.GetInstance().DelayCallNextFrame(completed, null);
    }
}
