namespace Orvane.Extensions;

/// <summary>Says whether an element is taken.</summary>
public delegate bool Judge<in T>(T element);

/// <summary>Maps an element to a value.</summary>
public delegate TResult Selector<in T, out TResult>(T element);

/// <summary>Orders two elements.</summary>
public delegate int ElementComparer<in T>(T a, T b);

/// <summary>Writes an element for the log.</summary>
public delegate string ToText<in T>(T element);
