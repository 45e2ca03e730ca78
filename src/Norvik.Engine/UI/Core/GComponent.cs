using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>An object holding children (drawn in order, the last on top) and controllers.</summary>
public class GComponent : GObject
{
    private readonly List<GObject> _children = [];
    private readonly List<Controller> _controllers = [];

    /// <summary>When true the component's own rectangle catches touches that no child takes.</summary>
    public bool Opaque { get; set; }

    public int NumChildren => _children.Count;
    public IReadOnlyList<GObject> Children => _children;
    public IReadOnlyList<Controller> Controllers => _controllers;

    public GObject AddChild(GObject child) => AddChildAt(child, _children.Count);

    public GObject AddChildAt(GObject child, int index)
    {
        if (child.Parent == this)
        {
            _children.Remove(child);
            index = Math.Min(index, _children.Count);
        }
        else
        {
            child.Parent?.RemoveChild(child);
            child.Parent = this;
        }
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        return child;
    }

    public GObject? RemoveChild(GObject child, bool dispose = false)
    {
        int index = _children.IndexOf(child);
        return index < 0 ? null : RemoveChildAt(index, dispose);
    }

    public GObject RemoveChildAt(int index, bool dispose = false)
    {
        var child = _children[index];
        _children.RemoveAt(index);
        child.Parent = null;
        if (dispose)
            child.Dispose();
        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        for (int i = _children.Count - 1; i >= 0; i--)
            RemoveChildAt(i, dispose);
    }

    public GObject GetChildAt(int index) => _children[index];

    /// <summary>The first direct child with the name, or null.</summary>
    public GObject? GetChild(string name) => _children.FirstOrDefault(c => c.Name == name);

    /// <summary>A descendant by a dotted path of child names ("panel.ok").</summary>
    public GObject? GetChildByPath(string path)
    {
        GObject? current = this;
        foreach (var segment in path.Split('.'))
            current = (current as GComponent)?.GetChild(segment);
        return current;
    }

    public int GetChildIndex(GObject child) => _children.IndexOf(child);

    public void AddController(Controller controller)
    {
        controller.Parent = this;
        _controllers.Add(controller);
    }

    public Controller GetControllerAt(int index) => _controllers[index];

    public Controller? GetController(string name) => _controllers.FirstOrDefault(c => c.Name == name);

    public override GObject? HitTest(Vector2 screen)
    {
        if (!IsShown || !Touchable)
            return null;
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            if (_children[i].HitTest(screen) is { } hit)
                return hit;
        }
        return Opaque && HitSelf(GlobalToLocal(screen)) ? this : null;
    }

    public override void Draw(UIDrawList list, Matrix3x2 parentMatrix, float parentAlpha)
    {
        var matrix = LocalMatrix * parentMatrix;
        float alpha = parentAlpha * Alpha;
        // Drawing changes no child list, so the live list is walked without a copy.
        foreach (var child in _children)
        {
            if (child.IsShown && child.Alpha > 0)
                child.Draw(list, matrix, alpha);
        }
    }

    public override void Dispose()
    {
        if (IsDisposed)
            return;
        foreach (var child in _children.ToArray())
            child.Dispose();
        _children.Clear();
        base.Dispose();
    }

    /// <summary>Called once after the package builder has added the children; extensions bind their parts here.</summary>
    protected internal virtual void ConstructFromPackage() { }
}
