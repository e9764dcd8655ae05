/// <summary>A bus listener of one argument.</summary>
public delegate void Callback<T>(T arg1);
