namespace Lanesplit.Gameplay;

/// <summary>A listener of the event bus without argument.</summary>
public delegate void Callback();

/// <summary>A listener of the event bus with one argument.</summary>
public delegate void Callback<T>(T arg);

/// <summary>A listener of the event bus with an array argument.</summary>
public delegate void CallbackArray<T>(T[] args);
