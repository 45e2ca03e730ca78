/*
 * Hands the command line to ScriptRunner.Run and exits with its status.
 */
using Norvik.LuaCli;

return ScriptRunner.Run(args);
