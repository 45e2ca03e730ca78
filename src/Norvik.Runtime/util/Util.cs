using System.Text;
using Norvik.Engine;

namespace Norvik;

/// <summary>Small operations used by native code and scripts: compression, hashing, files, text, device facts, shortcuts.</summary>
public static partial class Util
{
    /// <summary>Name of the script runtime's native library.</summary>
    public const string LUADLL = "lua54";

    static Util()
    {
        // GBK (code page 936) for the text limits; the code-page encodings are not registered by default.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    /// <summary>A click callback scripts may set and read; no native code raises it.</summary>
    public static ClickEvent? Click { get; set; }

    /// <summary>Logs that an operation of this build is missing (it comes with a later part of the system).</summary>
    private static void NotAvailable(string operation) => Log.Warning("{0} is not available on this build", operation);
}

/// <summary>A click on a scene object.</summary>
public delegate void ClickEvent(SceneObject target);
