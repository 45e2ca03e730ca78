/*
 * Parses and runs the command line; parse errors override its exit code.
 */
using System.CommandLine;
using Norvik.Pack;

var result = PackCommandLine.Create().Parse(args);
int code = result.Invoke(new InvocationConfiguration { ProcessTerminationTimeout = null });
return result.Errors.Count > 0 ? ExitCodes.Usage : code;
