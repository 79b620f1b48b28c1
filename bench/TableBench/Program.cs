using System.Diagnostics;
using System.Xml;
using Shell.Core;
using Shell.Resources;
using TableBench;

// Parsing the configuration tables into typed records against a bare read of the same XML that converts nothing.
const int tableCount = 20, recordsPerTable = 5000, runs = 9;
var folder = Path.Combine(Path.GetTempPath(), "tablebench-" + Environment.ProcessId);
try
{
    var files = TableFiles.Write(folder, tableCount, recordsPerTable);
    var totalBytes = files.Sum(f => new FileInfo(f.File).Length);
    var texts = files.Select(f => new XmlData { name = f.Table, data = File.ReadAllText(f.File) }).ToList();
    const int records = tableCount * recordsPerTable;
    Console.WriteLine($"{tableCount} tables x {recordsPerTable} records = {records} records, {totalBytes / 1024.0 / 1024.0:0.0} MiB of XML; median of {runs} runs after one warm-up");

    var bare = Median(runs, () =>
    {
        var seen = 0;
        foreach (var t in texts) seen += BareRead(t.data);
        return seen;
    });
    var reader = Median(runs, () => texts.Sum(t => XmlTableReader.ReadXml(t.data, t.name).Count));
    var thread = Median(runs, () =>
    {
        ModelManager.DisposeInstance();
        UpdateManager.DisposeInstance();
        XmlParseThread.Run(texts, XmlModel.GetInstance(), _ => { }, _ => { });
        return TableFiles.Kinds.Sum(k => XmlModel.GetInstance().GetXml(k)?.Count ?? 0) > 0 ? records : 0;
    });
    var fromFiles = Median(runs, () => files.Sum(f => XmlTableReader.ReadXml(File.ReadAllText(f.File), f.Table).Count));

    Print("bare XML read (every attribute, no conversion)", bare, records);
    Print("table reader: typed records (XmlTableReader.ReadXml)", reader, records);
    Print("parser thread work into the table store", thread, records);
    Print("table reader including reading the files", fromFiles, records);
    Console.WriteLine($"typed parsing costs {reader / bare:0.00}x the bare read");
    return 0;
}
finally
{
    Directory.Delete(folder, recursive: true);
}

// the same pull reader the table reader uses, touching every attribute value of every "data" element
static int BareRead(string text)
{
    using var input = new StringReader(text);
    using var xml = XmlReader.Create(input, new XmlReaderSettings { IgnoreComments = true, IgnoreWhitespace = true, DtdProcessing = DtdProcessing.Prohibit });
    var count = 0;
    long length = 0;
    while (xml.Read())
    {
        if (xml.NodeType != XmlNodeType.Element || xml.Name != "data") continue;
        count++;
        while (xml.MoveToNextAttribute()) length += xml.Value.Length;
        xml.MoveToElement();
    }
    return length > 0 ? count : 0;
}

static double Median(int runs, Func<int> step)
{
    if (step() == 0) throw new InvalidOperationException("the step read nothing");
    var times = new double[runs];
    for (var i = 0; i < runs; i++)
    {
        var start = Stopwatch.GetTimestamp();
        var seen = step();
        times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (seen == 0) throw new InvalidOperationException("the step read nothing");
    }
    Array.Sort(times);
    return times[runs / 2];
}

static void Print(string name, double seconds, int records) =>
    Console.WriteLine($"{name,-58} {seconds * 1000,8:F1} ms   {records / seconds,12:N0} records/s");
