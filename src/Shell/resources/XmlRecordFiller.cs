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
    // failures wait until the record is known to have a key: an element without one is skipped without a trace
    private readonly List<string> mFailedFields = new();
    private string? mBadInteger;

    private readonly record struct Target(XmlFieldSlot Slot, int Element);

    /// <summary>
    /// Fills <paramref name="record"/> from the attributes of the element <paramref name="reader"/> stands on: text
    /// fields become the empty text and text array elements none unless given; a scalar that does not convert is
    /// logged and left unset; an integer array element that is no integer raises a <see cref="FormatException"/>
    /// (when the element has its key), which fails the whole table. Array attributes beyond the record's preset length are ignored. Returns the
    /// text of the key attribute (the first field's), none when it is absent.
    /// </summary>
    public string? Fill(object record, XmlReader reader)
    {
        string? key = null;
        mFailedFields.Clear();
        mBadInteger = null;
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
            var text = reader.Value;
            foreach (var target in targets)
            {
                if (ReferenceEquals(target.Slot, layout.Slots[0])) key = text;
                Store(record, target, name, text);
            }
        }
        reader.MoveToElement();
        if (string.IsNullOrEmpty(key)) return null;
        if (mBadInteger is not null) throw new FormatException(mBadInteger);
        foreach (var field in mFailedFields) Logger.Log("Set Value Failed!!  Type:" + layout.TypeName + "  Name:" + field);
        return key;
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
                    mFailedFields.Add(slot.Name);
                }
                break;
            case XmlFieldKind.IntArray:
                if (text.Length == 0 || slot.Get(record) is not int[] values || target.Element >= values.Length) return;
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out values[target.Element]))
                    mBadInteger ??= $"Attribute {name}=\"{text}\" is not an integer.";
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
