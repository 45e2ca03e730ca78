namespace Norvik;

#pragma warning disable CA2211, IDE1006 // script-readable state of the facade, under the scripts' names

/// <summary>The build's extra parameters, from the in-app file "otherParam.txt", read once.</summary>
public sealed partial class InitSdk
{
    public const string OtherParamFile = "otherParam.txt";

    public static Dictionary<string, string> BuildOtherParams = new(StringComparer.Ordinal);
    public static bool isLoadBuildOtherParams;

    /// <summary>The value of key in "otherParam.txt" (items "key=value" separated by ","; the first wins), or "".</summary>
    public static string GetBuildOtherParamByKey(string key)
    {
        if (!isLoadBuildOtherParams)
            LoadBuildOtherParam();
        return BuildOtherParams.GetValueOrDefault(key, "");
    }

    private static void LoadBuildOtherParam()
    {
        isLoadBuildOtherParams = true;
        var text = ContentFiles.ReadInAppText(OtherParamFile);
        if (string.IsNullOrEmpty(text))
            return;
        foreach (var item in text.Split(','))
        {
            // An item without "=" (an empty one after a trailing ",") carries nothing.
            var parts = item.Split('=');
            if (parts.Length > 1)
                BuildOtherParams.TryAdd(parts[0], parts[1]);
        }
    }
}
