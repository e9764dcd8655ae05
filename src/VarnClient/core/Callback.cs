/// <summary>A bus listener without arguments.</summary>
public delegate void Callback();
