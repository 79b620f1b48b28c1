namespace Shell.Core;

/// <summary>Told that a list data provider changed.</summary>
public delegate void DataChangeHandler(object? data);
