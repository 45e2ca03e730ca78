namespace Norvik.Pack;

/// <summary>One step of a build: the <paramref name="Done"/>th of <paramref name="Total"/> files, about to be made.</summary>
public readonly record struct PackStep(int Done, int Total, string Name)
{
    public override string ToString() => $"[{Done}/{Total}] {Name}";
}
