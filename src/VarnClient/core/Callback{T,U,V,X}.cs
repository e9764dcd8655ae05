/// <summary>A bus listener of four arguments.</summary>
public delegate void Callback<T, U, V, X>(T arg1, U arg2, V arg3, X arg4);
