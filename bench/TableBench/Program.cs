/*
 * Generates XML tables in a temporary folder and compares four ways of reading them, from a bare
 * attribute scan to parsing that includes file access. Each way is a step returning a count of
 * what it read; the steps are warmed up, timed in turn and reduced to medians. The texts are
 * loaded beforehand, so only the last step pays for reading files.
 */
using System.Diagnostics;
using System.Xml;
using Shell.Core;
using Shell.Resources;
using TableBench;

// Parsing the configuration tables into typed records against a bare read of the same XML that converts nothing.
const int tableCount = 20, recordsPerTable = 5000, runs = 11;
// The process id keeps simultaneous runs out of each other's folder.
var folder = Path.Combine(Path.GetTempPath(), "tablebench-" + Environment.ProcessId);
try
{
    var files = TableFiles.Write(folder, tableCount, recordsPerTable);
    var totalBytes = files.Sum(f => new FileInfo(f.File).Length);
    var texts = files.Select(f => new XmlData { name = f.Table, data = File.ReadAllText(f.File) }).ToList();
    const int records = tableCount * recordsPerTable;
    Console.WriteLine($"{tableCount} tables x {recordsPerTable} records = {records} records, {totalBytes / 1024.0 / 1024.0:0.0} MiB of XML; median of {runs} interleaved rounds after one warm-up");

    // The first two entries must stay in place: the closing ratio takes their medians by index.
    var steps = new (string Name, Func<int> Step)[]
    {
        ("bare XML read (every attribute, no conversion)", () => texts.Sum(t => BareRead(t.data))),
        ("table reader: typed records (XmlTableReader.ReadXml)", () => texts.Sum(t => XmlTableReader.ReadXml(t.data, t.name).Count)),
        ("parser thread work into the table store", () =>
        {
            ModelManager.DisposeInstance();
            UpdateManager.DisposeInstance();
            XmlParseThread.Run(texts, XmlModel.GetInstance(), _ => { }, _ => { });
            // Asks once per kind, since the 20 tables share three kinds. The sum only has to be
            // non-zero to show that the store was filled.
            return TableFiles.Kinds.Sum(k => XmlModel.GetInstance().GetXml(k)?.Count ?? 0);
        }),
        ("table reader including reading the files", () => files.Sum(f => XmlTableReader.ReadXml(File.ReadAllText(f.File), f.Table).Count)),
    };
    var medians = Medians(runs, steps.Select(s => s.Step).ToArray());
    for (var i = 0; i < steps.Length; i++) Print(steps[i].Name, medians[i], records);
    var (bare, reader) = (medians[0], medians[1]);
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
    // Summing the lengths makes the loop fetch each value. Input whose "data" elements hold no
    // attribute text returns 0, which the caller treats as a failure.
    using var input = new StringReader(text);
    using var xml = XmlReader.Create(input, new XmlReaderSettings { IgnoreComments = true, IgnoreWhitespace = true, DtdProcessing = DtdProcessing.Prohibit });
    var count = 0;
    long length = 0;
    while (xml.Read())
    {
        if (xml.NodeType != XmlNodeType.Element || xml.Name != "data") continue;
        count++;
        while (xml.MoveToNextAttribute()) length += xml.Value.Length;
        // Moves the reader from the last attribute back to its element before the next read.
        xml.MoveToElement();
    }
    return length > 0 ? count : 0;
}

// the steps take turns in every round, so a busy machine slows them alike; medians per step
static double[] Medians(int rounds, Func<int>[] steps)
{
    // One untimed call per step serves as warm-up and stops the benchmark early if a step finds no
    // records.
    foreach (var step in steps)
    {
        if (step() == 0) throw new InvalidOperationException("a step read nothing");
    }
    var times = steps.Select(_ => new double[rounds]).ToArray();
    for (var r = 0; r < rounds; r++)
    {
        for (var s = 0; s < steps.Length; s++)
        {
            // the previous step's records are garbage now; collecting them is not this step's cost
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var start = Stopwatch.GetTimestamp();
            var seen = steps[s]();
            times[s][r] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (seen == 0) throw new InvalidOperationException("a step read nothing");
        }
    }
    return times.Select(t =>
    {
        Array.Sort(t);
        // The middle element is the exact median only for an odd number of rounds; with 11 it is
        // index 5.
        return t[rounds / 2];
    }).ToArray();
}

// For 100,000 records, 0.5 seconds prints as 500 ms and 200,000 records/s.
static void Print(string name, double seconds, int records) =>
    Console.WriteLine($"{name,-58} {seconds * 1000,8:F1} ms   {records / seconds,12:N0} records/s");
