/*
 * Generates repeatable XML input: each value is computed from the record's id, so equal arguments
 * give equal files. The writer cycles through the kinds, builds one document per table in memory
 * and returns each file with the kind its records belong to.
 */
using System.Globalization;
using System.Text;

namespace TableBench;

/// <summary>Writes the benchmark tables: hero, level and equipment tables in turn, every record with its array attributes.</summary>
internal static class TableFiles
{
    /// <summary>
    /// Equip has no arm of its own in the attribute switch and takes the default one, as would a
    /// kind added here.
    /// </summary>
    public static readonly string[] Kinds = ["Hero", "Level", "Equip"];

    public static List<(string Table, string File)> Write(string folder, int tables, int records)
    {
        Directory.CreateDirectory(folder);
        var written = new List<(string, string)>();
        for (var t = 0; t < tables; t++)
        {
            var kind = Kinds[t % Kinds.Length];
            // The number appears only in the file name: table 3 is Hero03.xml but is returned as
            // "Hero".
            var file = Path.Combine(folder, kind + t.ToString("00", CultureInfo.InvariantCulture) + ".xml");
            var text = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>\n");
            // Ids continue across tables, so tables of one kind never repeat an id: with 5000
            // records, table 1 starts at 5001.
            for (var r = 0; r < records; r++) text.Append("  <data ").Append(Attributes(kind, t * records + r + 1)).Append(" />\n");
            text.Append("</root>\n");
            File.WriteAllText(file, text.ToString(), new UTF8Encoding(false));
            written.Add((kind, file));
        }
        return written;
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point in dropRate on any system culture. Hero id 7
    /// gets quality 3, star 1, camp 4 and isLimit true; level id 5026 gets chapter 502, energy 8
    /// and dropRate 0.6.
    /// </summary>
    private static string Attributes(string kind, int id) => kind switch
    {
        "Hero" => FormattableString.Invariant(
            $"id=\"{id}\" name=\"武将{id}\" quality=\"{id % 5 + 1}\" star=\"{id % 6}\" camp=\"{id % 4 + 1}\" isLimit=\"{(id % 7 == 0 ? "true" : "false")}\" skill1=\"{id * 10 + 1}\" skill2=\"{id * 10 + 2}\" skill3=\"{id * 10 + 3}\" fate1=\"{id + 1}\" fate2=\"{id + 2}\" title1=\"称号{id}\" desc=\"第{id}位武将，勇冠三军。\""),
        "Level" => FormattableString.Invariant(
            $"id=\"{id}\" name=\"关卡{id}\" chapter=\"{id / 10}\" power=\"{id * 37}\" energy=\"{6 + id % 3 * 2}\" dropRate=\"{id % 10 / 10.0:0.0}\" monster1=\"{9000 + id % 100}\" monster2=\"{9001 + id % 100}\" monster3=\"{9002 + id % 100}\" reward1=\"1\" reward2=\"{5000 + id % 50}\" rewardNum1=\"{id * 3}\" rewardNum2=\"1\" story1=\"第{id}关的故事。\""),
        _ => FormattableString.Invariant(
            $"id=\"{id}\" name=\"装备{id}\" part=\"{id % 4 + 1}\" quality=\"{id % 5 + 1}\" price=\"{id * 100}\" attr1=\"{id % 8 + 1}\" attr2=\"{id % 3 + 1}\" attrValue1=\"{id % 400}\" attrValue2=\"{id % 60}\" suit=\"套装{id % 9}\""),
    };
}
