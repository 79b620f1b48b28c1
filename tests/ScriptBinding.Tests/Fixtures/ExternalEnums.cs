// an enumeration of another assembly with only the values its Members list names
[assembly: ScriptBinding.ScriptExportType(typeof(System.DayOfWeek), Name = "Weekend", Members = new[] { "Saturday", "Sunday" })]
