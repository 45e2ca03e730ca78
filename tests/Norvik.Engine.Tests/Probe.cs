/*
 * Turns engine callbacks into text entries that tests compare as plain strings, so their exact
 * format, such as gone.OnDestroy@0, is something the tests depend on.
 */
namespace Norvik.Engine.Tests;

/// <summary>A component that writes each lifecycle call it receives into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Each probe starts with a list of its own; entries of several probes interleave in call order
    /// only when a test assigns them the same list.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "p";

    public override void Awake() => Journal.Add($"{Tag}.Awake@{Time.FrameCount}");
    public override void OnEnable() => Journal.Add($"{Tag}.OnEnable@{Time.FrameCount}");
    public override void Start() => Journal.Add($"{Tag}.Start@{Time.FrameCount}");
    public override void Update() => Journal.Add($"{Tag}.Update@{Time.FrameCount}");
    public override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate@{Time.FrameCount}");
    public override void FixedUpdate() => Journal.Add($"{Tag}.FixedUpdate@{Time.FrameCount}");
    public override void OnDisable() => Journal.Add($"{Tag}.OnDisable@{Time.FrameCount}");
    public override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy@{Time.FrameCount}");
    /// <summary>
    /// Focus and pause entries carry the argument in place of the frame number, e.g. p.Focus(True).
    /// </summary>
    public override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Tag}.Focus({hasFocus})");
    public override void OnApplicationPause(bool paused) => Journal.Add($"{Tag}.Pause({paused})");
}
