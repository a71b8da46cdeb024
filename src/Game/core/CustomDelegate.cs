/// <summary>The game's callback: no arguments, no result.</summary>
public delegate void CustomDelegate();
