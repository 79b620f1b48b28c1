/*
 * Covers how parsing reports back: the parse thread queues progress and completion, and the
 * callbacks run only when UpdateManager.Update is next called. Each test feeds small tables, runs
 * the parse to its end, makes one update pass and compares the recorded calls. Failed tables are
 * logged and skipped without stopping the rest.
 */
using Shell.Core;
using Shell.Resources;

namespace Shell.Tests.Tables;

public sealed class ParseThreadTests : IDisposable
{
    private readonly TableLog mLog = new();
    private readonly List<string> mCalls = new();

    public void Dispose() => mLog.Dispose();

    private static XmlData Table(string name, string body) => new() { name = name, data = "<root>" + body + "</root>" };

    /// <summary>
    /// The value arrives as a boxed float; rounding to three decimals hides float noise such as
    /// 0.35999998.
    /// </summary>
    private void Progress(object? value) => mCalls.Add("progress " + ((float)value!).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));

    private void Completed(object? value) => mCalls.Add("completed " + (value ?? "none"));

    [Fact]
    public void Progress_and_completion_reach_the_main_thread_at_the_next_pass_in_order()
    {
        // The second table has text in a number column, the third names no record type, and the
        // last brings Item again with id 1 repeated.
        var tables = new[]
        {
            Table("Item", "<data id=\"1\" name=\"金币\" price=\"0\" />"),
            Table("Hero", "<data id=\"1001\" skill1=\"bad\" />"),
            Table("Nowhere", "<data id=\"1\" />"),
            Table("Level", "<data id=\"101\" monster3=\"9003\" />"),
            Table("Item", "<data id=\"1\" name=\"replaced\" /><data id=\"2\" name=\"元宝\" />"),
        };
        var model = XmlModel.GetInstance();

        XmlParseThread.Start(tables, model, Progress, Completed).Join();
        // The thread has ended, yet nothing is recorded, which shows that the callbacks wait for
        // the update pass.
        Assert.Empty(mCalls);
        UpdateManager.GetInstance().Update(0.016f);

        // With five tables each step adds 0.8 / 5 = 0.16 to 0.2. The two failed tables count as
        // well, so progress still reaches 1.
        Assert.Equal(["progress 0.36", "progress 0.52", "progress 0.68", "progress 0.84", "progress 1", "completed none"], mCalls);
        // For a repeated id the first record stays, so "replaced" is ignored, while the new id 2
        // is added.
        Assert.Equal(["金币", "元宝"], XmlModel.GetAll<Item>().Select(i => i.name));
        Assert.Equal(9003, XmlModel.Get<Level>(101)!.monster[2]);
        Assert.Null(model.GetXml("Hero"));
        Assert.Contains(mLog.Lines, l => l.StartsWith("Error: Load Hero.xml failed!", StringComparison.Ordinal) && l.Contains("skill1"));
        Assert.Contains(mLog.Lines, l => l.StartsWith("Error: Load Nowhere.xml failed!", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_step_after_the_package_is_0_2_plus_0_8_over_n()
    {
        var tables = Enumerable.Range(1, 8).Select(i => Table("Item", $"<data id=\"{i}\" />")).ToArray();
        // Run does the work on the calling thread, so no join is needed before the update pass.
        XmlParseThread.Run(tables, XmlModel.GetInstance(), Progress, Completed);
        UpdateManager.GetInstance().Update(0);
        Assert.Equal("progress 0.3", mCalls[0]);
        // Eight progress calls and one completion.
        Assert.Equal(9, mCalls.Count);
    }

    [Fact]
    public void An_empty_list_only_completes()
    {
        // No table means no progress call and no share to compute.
        XmlParseThread.Run([], XmlModel.GetInstance(), Progress, Completed);
        UpdateManager.GetInstance().Update(0);
        Assert.Equal(["completed none"], mCalls);
    }
}
