namespace Norvik.Lua.Tests;

// Small exposed types covering each rule of the binding convention.

[LuaExposed]
public enum Mood
{
    Calm = 0,
    Angry = 5,
}

[LuaExposed]
public static class Calc
{
    /// <summary>
    /// Lets a test see what SetPos received, as that method returns nothing.
    /// </summary>
    public static double LastSum;

    public static void SetPos(int id, double x, double y, double z) => LastSum = id + x + y + z;

    public static string Describe(int n) => "int " + n;

    public static string Describe(string s) => "string " + s;

    public static string Describe(int a, int b) => $"two {a} {b}";

    public static bool TryHalf(int n, out int half)
    {
        // Integer division drops the remainder and half is set for odd input too: 7 gives false
        // and 3.
        half = n / 2;
        return n % 2 == 0;
    }

    public static byte[] Reverse(byte[] data) => data.Reverse().ToArray();

    public static int Apply(Func<int, int> f, int x) => f(x);

    public static string? Echo(string? s) => s;

    public static int Greet(string name, int times = 2) => name.Length * times;

    public static string Join(string sep, params object?[] parts) => string.Join(sep, parts);

    public static Mood Mood { get; set; } = Mood.Calm;

    public static void Throw(string message) => throw new InvalidOperationException(message);

    public static LuaTable? Kept;

    public static void Keep(LuaTable table) => Kept = table;

    public static double Sum(double[] values) => values.Sum();

    public static int Length(int[]? values) => values?.Length ?? -1;

    public static int[] Doubled(IReadOnlyList<int> values) => values.Select(v => v * 2).ToArray();

    /// <summary>Adds "x" to a copy of the names: the table itself is not changed.</summary>
    public static int AddOne(List<string> names)
    {
        names.Add("x");
        return names.Count;
    }

    public static List<Point> Reversed(Point[] points) => points.Reverse().ToList();

    /// <summary>
    /// The new table is not disposed here, because its ownership passes to the binding along with
    /// the result.
    /// </summary>
    [LuaTransfersResult]
    public static LuaTable MakeTable()
    {
        var machine = Machines.Current!;
        var t = machine.NewTable();
        t["n"] = 3;
        return t;
    }
}

[LuaExposed]
public class Counter
{
    public static Counter Instance { get; } = new();

    public int Value;

    public string Name { get; set; } = "counter";

    public int ReadOnly => 42;

    public event Action<int>? Changed;

    public void Add(int by)
    {
        Value += by;
        // Value is already updated when the handlers run, so they receive the new total.
        Changed?.Invoke(Value);
    }

    public Counter? Other { get; set; }

    [LuaHidden]
    public void Secret() { }
}

[LuaExposed]
public class BigCounter : Counter
{
    public int Double() => Value * 2;
}

/// <summary>The machine a test runs, for fixtures that make references.</summary>
public static class Machines
{
    /// <summary>
    /// Each thread has its own value, which is null until that thread sets it.
    /// </summary>
    [ThreadStatic] public static LuaMachine? Current;
}

[LuaExposed]
public struct Point(double x, double y)
{
    public double X = x;

    public double Y = y;

    public readonly double Length() => Math.Sqrt(X * X + Y * Y);
}

/// <summary>A class with operators: they reach Lua as metamethods.</summary>
[LuaExposed]
public sealed class Money(long cents)
{
    public long Cents { get; } = cents;

    public static Money operator +(Money a, Money b) => new(a.Cents + b.Cents);
    public static Money operator -(Money a) => new(-a.Cents);
    public static Money operator *(Money a, long factor) => new(a.Cents * factor);
    public static Money operator *(long factor, Money a) => new(a.Cents * factor);
    public static bool operator <(Money a, Money b) => a.Cents < b.Cents;
    public static bool operator >(Money a, Money b) => a.Cents > b.Cents;
    public static bool operator <=(Money a, Money b) => a.Cents <= b.Cents;
    public static bool operator >=(Money a, Money b) => a.Cents >= b.Cents;
    public static bool operator ==(Money? a, Money? b) => a?.Cents == b?.Cents;
    public static bool operator !=(Money? a, Money? b) => !(a == b);

    public override bool Equals(object? obj) => obj is Money other && other.Cents == Cents;
    public override int GetHashCode() => Cents.GetHashCode();
    public override string ToString() => $"{Cents / 100}.{Math.Abs(Cents % 100):00}";
}

/// <summary>Ordered through IComparable only: Lua's &lt; and &lt;= use CompareTo.</summary>
[LuaExposed]
public sealed class Rank(int level) : IComparable<Rank>
{
    public int Level { get; } = level;

    public int CompareTo(Rank? other) => other is null ? 1 : Level.CompareTo(other.Level);
}

/// <summary>
/// A counter whose objects cache their methods; Counter's members come through its tables. Counts
/// its collected userdata, to show that every push is released.
/// </summary>
[LuaExposed(MethodCache = true)]
public class CachedCounter : Counter, ILuaCollected
{
    public string Title { get; set; } = "cached";

    /// <summary>The object itself: every read pushes a new userdata.</summary>
    public CachedCounter Self => this;

    [LuaHidden]
    public int Collections { get; private set; }

    public int Triple() => Value * 3;

    public static CachedCounter operator +(CachedCounter a, CachedCounter b) => new() { Value = a.Value + b.Value };

    void ILuaCollected.OnLuaCollected() => Collections++;
}

/// <summary>Not exposed itself: pushed as its exposed base, method cache included.</summary>
public sealed class TallyCounter : CachedCounter
{
    public override string ToString() => "tally " + Value;
}
