using ScriptBinding;
using Shell.Util;

// Fixed-point numbers and the number and time texts the scripts format with.
[assembly: ScriptExportType(typeof(FixVal), Constructible = true, Members = new[]
{
    "GetRaw", "op_Addition", "op_Subtraction", "op_Multiply", "op_Division", "NewFixVal", "SumFixVal", "MinusFixVal",
    "MultiplyFixVal", "DivisionFixVal",
})]
[assembly: ScriptExportType(typeof(StringHelper), Constructible = true, Members = new[] { "FormatNumber" })]
[assembly: ScriptExportType(typeof(TimeHelper), Constructible = true, Members = new[]
{
    "GetString", "GetStringToChinese", "GetCDByTime", "GetTime", "GetServerTime", "ConvertDateTimeInt",
    "GetStringToChineseNoSecond", "GetWeekString", "Week", "WeekByTime", "StartServerTimer", "serverTime",
})]
