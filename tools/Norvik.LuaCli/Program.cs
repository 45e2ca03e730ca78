/*
 * Passes the command line to ScriptRunner and returns its exit code.
 */
using Norvik.LuaCli;

return ScriptRunner.Run(args, Console.Out, Console.Error);
