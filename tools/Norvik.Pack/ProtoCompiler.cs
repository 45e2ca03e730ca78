/*
 * Runs protoc as a child process over a project's .proto files and returns the bytes it produces.
 * Compile takes the executable from Protoc and the include folder from ToolsDir, lets protoc write
 * to a temporary file, then reads that file back and deletes it. A project with nothing to compile
 * gives null, while a missing tool or a failed compilation gives a PackException.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Norvik.Pack;

/// <summary>
/// Compiles the project's proto/*.proto files with protoc (from the Google.Protobuf.Tools package) into
/// one descriptor set with its imports: the protocol description scripts feed to "pb".
/// </summary>
public static class ProtoCompiler
{
    public const string ProtoDir = "proto";
    public const string ArchiveEntry = "gen/net/protocol.pb";

    /// <summary>The descriptor set, or null when the project has no .proto files.</summary>
    public static byte[]? Compile(ContentProject project)
    {
        string dir = project.Full(ProtoDir);
        if (!Directory.Exists(dir))
            return null;
        // Paths are relative because protoc runs inside this folder with "-I."; the ordinal sort
        // makes the argument order independent of the file system.
        var protos = Directory.GetFiles(dir, "*.proto", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        if (protos.Length == 0)
            return null;

        // The process id and a new GUID keep builds running side by side from sharing an output
        // file.
        string output = Path.Combine(Path.GetTempPath(), $"norvik-pack-{Environment.ProcessId}-{Guid.NewGuid():N}.pb");
        var start = new ProcessStartInfo(Protoc()) { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = dir };
        foreach (string arg in new[] { "--include_imports", "--descriptor_set_out=" + output, "-I.", "-I" + ToolsDir() + "/include" }.Concat(protos))
            start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start) ?? throw new PackException(ProtoDir, "protoc could not be started");
            // Both pipes drained at once: protoc blocks once a pipe nobody reads fills up.
            var discarded = process.StandardOutput.ReadToEndAsync();
            string errors = process.StandardError.ReadToEnd();
            // The exit code can be read only after the process has ended, and the end of its error
            // output does not guarantee that.
            process.WaitForExit();
            discarded.Wait();
            // Text before the first colon is taken as the file name: "login.proto:3:5: ..." is
            // reported against "proto/login.proto".
            if (process.ExitCode != 0)
                throw new PackException(ProtoDir + "/" + errors.Split(':')[0], "protoc: " + errors.Trim());
            return File.ReadAllBytes(output);
        }
        finally
        {
            // Deleting a file that does not exist is no error, so this also works when protoc
            // failed before writing.
            File.Delete(output);
        }
    }

    private static string ToolsDir() =>
        typeof(ProtoCompiler).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "ProtobufToolsDir")?.Value ?? throw new PackException(ProtoDir, "protoc is not known to this build");

    private static string Protoc()
    {
        string os = OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macosx" : "linux";
        string cpu = RuntimeInformation.OSArchitecture switch
        {
            Architecture.Arm64 => "aarch64",
            Architecture.X86 => "x86",
            _ => "x64",
        };
        // Gives folders such as "linux_aarch64" or "windows_x86"; macOS uses "macosx_x64" whatever
        // the processor.
        string path = Path.Combine(ToolsDir(), $"{os}_{(os == "macosx" ? "x64" : cpu)}", OperatingSystem.IsWindows() ? "protoc.exe" : "protoc");
        if (!File.Exists(path))
            throw new PackException(ProtoDir, $"protoc not found at {path}");
        // Adds the owner's execute bit and keeps the other bits, since the system refuses to start
        // a file without it.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserExecute);
        return path;
    }
}
