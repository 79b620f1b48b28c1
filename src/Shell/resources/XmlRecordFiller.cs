using System.Globalization;
using System.Xml;
using Shell.Util;

namespace Shell.Resources;

/// <summary>
/// Fills the records of one table in a single pass over each element's attributes. Which field (and array element)
/// an attribute name feeds is worked out once per name and remembered for the rest of the table. One per table
/// parse; not shared between threads.
/// </summary>
internal sealed class XmlRecordFiller(XmlRecordLayout layout)
{
    private readonly Dictionary<string, Target[]> mTargets = new(StringComparer.Ordinal);

    private readonly record struct Target(XmlFieldSlot Slot, int Element);

    /// <summary>
    /// Fills <paramref name="record"/> from the attributes of the element <paramref name="reader"/> stands on: text
    /// fields become the empty text and text array elements none unless given; a scalar that does not convert is
    /// logged and left unset; an integer array element that is no integer raises a <see cref="FormatException"/>,
    /// which fails the whole table. Array attributes beyond the record's preset length are ignored.
    /// </summary>
    public void Fill(object record, XmlReader reader)
    {
        foreach (var slot in layout.Slots)
        {
            if (slot.Kind == XmlFieldKind.Text) slot.Set!(record, "");
            else if (slot.Kind == XmlFieldKind.TextArray && slot.Get(record) is string?[] texts) Array.Clear(texts);
        }
        while (reader.MoveToNextAttribute())
        {
            var name = reader.Name;
            if (!mTargets.TryGetValue(name, out var targets))
            {
                targets = Resolve(name);
                mTargets[name] = targets;
            }
            foreach (var target in targets) Store(record, target, name, reader.Value);
        }
        reader.MoveToElement();
    }

    private void Store(object record, Target target, string name, string text)
    {
        var slot = target.Slot;
        switch (slot.Kind)
        {
            case XmlFieldKind.Text:
                slot.Set!(record, text);
                break;
            case XmlFieldKind.Scalar:
                if (text.Length == 0) return;
                try
                {
                    slot.Set!(record, TypeHelper.ChangeType(text, slot.FieldType));
                }
                catch (Exception)
                {
                    // one bad value loses only its field; the record is still stored
                    Logger.Log("Set Value Failed!!  Type:" + layout.TypeName + "  Name:" + slot.Name);
                }
                break;
            case XmlFieldKind.IntArray:
                if (text.Length == 0 || slot.Get(record) is not int[] values || target.Element >= values.Length) return;
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out values[target.Element]))
                    throw new FormatException($"Attribute {name}=\"{text}\" is not an integer.");
                break;
            case XmlFieldKind.TextArray:
                if (slot.Get(record) is string?[] texts && target.Element < texts.Length) texts[target.Element] = text;
                break;
        }
    }

    /// <summary>The fields an attribute feeds: the field of that name, and element i − 1 of array fields it names as name + i.</summary>
    private Target[] Resolve(string attribute)
    {
        var found = new List<Target>();
        foreach (var slot in layout.Slots)
        {
            if (slot.IsArray)
            {
                if (ElementIndex(attribute, slot.Name) is { } index) found.Add(new Target(slot, index));
            }
            else if (slot.Kind != XmlFieldKind.OtherArray && slot.Name == attribute) found.Add(new Target(slot, -1));
        }
        return found.ToArray();
    }

    /// <summary>i − 1 when <paramref name="attribute"/> is <paramref name="field"/> followed by a decimal i ≥ 1 written without leading zeros.</summary>
    private static int? ElementIndex(string attribute, string field)
    {
        if (attribute.Length <= field.Length || !attribute.StartsWith(field, StringComparison.Ordinal)) return null;
        var digits = attribute.AsSpan(field.Length);
        if (digits[0] is < '1' or > '9') return null;
        foreach (var c in digits)
        {
            if (c is < '0' or > '9') return null;
        }
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number - 1 : null;
    }
}
