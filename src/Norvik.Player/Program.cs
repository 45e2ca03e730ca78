/*
 * Hands the command line to PlayerProgram.Run, whose result becomes the process exit code.
 */
using Norvik.Player;

return PlayerProgram.Run(args);
