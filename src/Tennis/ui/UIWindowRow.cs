using System;

/// <summary>One row of the window table: the id, the window resource and the class on it (null until that screen exists).</summary>
public sealed record UIWindowRow(EWindowID Id, string Resource, Type? WindowClass, bool FromBuiltin = false);
