using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>
/// Base of every UI object. Position is the top-left corner in the parent's coordinates; scale and
/// rotation turn about the pivot, given as a fraction of the size.
/// </summary>
public class GObject : IDisposable
{
    private static int _nextId;
    private readonly Dictionary<string, EventListener> _listeners = [];
    private float _width, _height;

    public GObject()
    {
        Id = "o" + Interlocked.Increment(ref _nextId);
    }

    public string Id { get; }
    public string Name { get; set; } = "";
    public GComponent? Parent { get; internal set; }
    public object? Data { get; set; }

    /// <summary>The package item this object was built from; null for objects made in code.</summary>
    public PackageItem? PackageItem { get; internal set; }

    /// <summary>Script table attached by an item extension; the toolkit carries it and disposes it with the object.</summary>
    public object? PeerTable { get; set; }

    public float X { get; set; }
    public float Y { get; set; }

    public float Width
    {
        get => _width;
        set => SetSize(value, _height);
    }

    public float Height
    {
        get => _height;
        set => SetSize(_width, value);
    }

    public float PivotX { get; set; }
    public float PivotY { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    /// <summary>Rotation in the screen plane, degrees clockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>Rotation about the vertical axis in degrees; 180 mirrors the object about its pivot.</summary>
    public float RotationY { get; set; }

    public float Alpha { get; set; } = 1;
    public bool Visible { get; set; } = true;
    public bool Touchable { get; set; } = true;
    public bool IsDisposed { get; private set; }

    /// <summary>When set, the object shows only while this controller of its parent selects one of the pages.</summary>
    public VisibilityGear? Gear { get; set; }

    public EventListener OnClick => GetListener(EventTypes.Click);
    public EventListener OnTouchBegin => GetListener(EventTypes.TouchBegin);
    public EventListener OnTouchEnd => GetListener(EventTypes.TouchEnd);

    public void SetXY(float x, float y) { X = x; Y = y; }

    public void SetPivot(float x, float y) { PivotX = x; PivotY = y; }

    public void SetScale(float x, float y) { ScaleX = x; ScaleY = y; }

    public void SetSize(float width, float height)
    {
        if (width == _width && height == _height)
            return;
        _width = width;
        _height = height;
        OnSizeChanged();
    }

    protected virtual void OnSizeChanged() { }

    /// <summary>Shown when visible and allowed by its controller gear.</summary>
    public bool IsShown => Visible && (Gear == null || Gear.Allows());

    /// <summary>Shown, and every parent up to a root is shown too.</summary>
    public bool OnStage
    {
        get
        {
            for (GObject? o = this; o != null; o = o.Parent)
            {
                if (!o.IsShown)
                    return false;
                if (o is GRoot)
                    return true;
            }
            return false;
        }
    }

    public GRoot? Root
    {
        get
        {
            GObject? o = this;
            while (o != null && o is not GRoot)
                o = o.Parent;
            return o as GRoot;
        }
    }

    /// <summary>Local coordinates to the parent's coordinates.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var pivot = new Vector2(PivotX * _width, PivotY * _height);
            float mirror = MathF.Cos(RotationY * MathF.PI / 180f);
            if (MathF.Abs(mirror) < 1e-6f)
                mirror = 0;
            return Matrix3x2.CreateTranslation(-pivot)
                * Matrix3x2.CreateScale(ScaleX * mirror, ScaleY)
                * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(pivot + new Vector2(X, Y));
        }
    }

    /// <summary>Local coordinates to screen pixels.</summary>
    public Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public float WorldAlpha => Parent == null ? Alpha : Alpha * Parent.WorldAlpha;

    public Vector2 LocalToGlobal(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 GlobalToLocal(Vector2 global)
        => Matrix3x2.Invert(WorldMatrix, out var inverse) ? Vector2.Transform(global, inverse) : new Vector2(float.NaN);

    /// <summary>Centres the object in its parent (or the root).</summary>
    public void Center()
    {
        GObject? area = Parent ?? (GObject?)GRoot.Instance;
        if (area != null)
            SetXY(MathF.Floor((area.Width - Width) / 2), MathF.Floor((area.Height - Height) / 2));
    }

    /// <summary>Set by <see cref="MakeFullScreen"/>: the object covers the root again whenever the screen is resized.</summary>
    public bool FullScreen { get; private set; }

    /// <summary>Covers the whole root.</summary>
    public void MakeFullScreen()
    {
        FullScreen = true;
        var root = Root ?? GRoot.Instance;
        if (root != null)
            SetSize(root.Width, root.Height);
    }

    public void RemoveFromParent() => Parent?.RemoveChild(this);

    public GComponent? AsCom => this as GComponent;
    public GButton? AsButton => this as GButton;
    public GTextField? AsTextField => this as GTextField;
    public GLoader? AsLoader => this as GLoader;
    public GProgressBar? AsProgress => this as GProgressBar;
    public GTextInput? AsTextInput => this as GTextInput;
    public GGraph? AsGraph => this as GGraph;
    public GImage? AsImage => this as GImage;

    public EventListener GetListener(string type)
    {
        if (!_listeners.TryGetValue(type, out var listener))
            _listeners[type] = listener = new EventListener(this, type);
        return listener;
    }

    internal void BubbleEvent(string type, object? data)
    {
        var context = new EventContext(this, type, data, Stage.Instance?.PointerPosition ?? default);
        for (GObject? o = this; o != null && !context.PropagationStopped; o = o.Parent)
        {
            if (o._listeners.TryGetValue(type, out var listener) && !listener.IsEmpty)
                listener.Invoke(context);
        }
    }

    /// <summary>True when the point, in this object's local coordinates, falls on it.</summary>
    protected virtual bool HitSelf(Vector2 local) => local.X >= 0 && local.Y >= 0 && local.X < _width && local.Y < _height;

    /// <summary>The topmost touchable object under the screen point, or null.</summary>
    public virtual GObject? HitTest(Vector2 screen)
    {
        if (!IsShown || !Touchable)
            return null;
        return HitSelf(GlobalToLocal(screen)) ? this : null;
    }

    /// <summary>Adds this object's quads to the draw list.</summary>
    public virtual void Draw(UIDrawList list, Matrix3x2 parentMatrix, float parentAlpha) { }

    public virtual void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        RemoveFromParent();
        foreach (var listener in _listeners.Values)
            listener.Clear();
        GTween.Kill(this);
        (PeerTable as IDisposable)?.Dispose();
        PeerTable = null;
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}
