using System.Runtime.InteropServices;

namespace Norvik.Engine.UI;

/// <summary>
/// The system's ICU common library (the one .NET itself uses for globalisation on Linux), found by its
/// versioned file name. ICU suffixes every exported function with its major version ("ubidi_open_72").
/// </summary>
internal static unsafe class Icu
{
    private const int OldestVersion = 50, NewestVersion = 90;

    private static readonly Lazy<(IntPtr Library, int Version)> Loaded = new(Load);

    /// <summary>The address of an ICU function, by its unversioned name.</summary>
    public static IntPtr Function(string name)
    {
        var (library, version) = Loaded.Value;
        if (NativeLibrary.TryGetExport(library, $"{name}_{version}", out var address) || NativeLibrary.TryGetExport(library, name, out address))
            return address;
        throw new EntryPointNotFoundException($"ICU {version} has no {name}");
    }

    public static void Check(int status, string call)
    {
        // ICU's warnings are negative, its errors positive.
        if (status > 0)
            throw new InvalidOperationException($"{call} failed with ICU error {status}");
    }

    private static (IntPtr, int) Load()
    {
        for (int version = NewestVersion; version >= OldestVersion; version--)
        {
            foreach (var file in new[] { $"libicuuc.so.{version}", $"libicuuc.{version}.dylib", $"icuuc{version}.dll" })
            {
                if (NativeLibrary.TryLoad(file, out var library))
                    return (library, version);
            }
        }
        if (NativeLibrary.TryLoad("icuuc", out var unversioned))
            return (unversioned, 0);
        throw new DllNotFoundException("the ICU common library (libicuuc) is not installed");
    }
}
