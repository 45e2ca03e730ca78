namespace Norvik.Lua.Modules.Common;

/// <summary>
/// An error a native module raises to the calling script, with the exact text the script sees.
/// The Lua-facing layer turns it into a Lua error; it never crosses into Lua as an exception.
/// </summary>
public sealed class ModuleError(string message) : Exception(message);
