namespace Morrowfenwick.LuaBinding;

/// <summary>A host member as scripts call it: reads its arguments from the call and returns how many results it pushed.</summary>
public delegate int LuaHostFunction(LuaCallContext call);
