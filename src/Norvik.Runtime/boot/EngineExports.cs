// The engine's classes that scripts use, exposed under their own names.
using System.Numerics;
using Norvik;
using Norvik.Engine;
using Norvik.Lua;

[assembly: LuaExposeType(typeof(SceneObject))]
[assembly: LuaExposeType(typeof(Transform))]
[assembly: LuaExposeType(typeof(Component))]
[assembly: LuaExposeType(typeof(Time))]
[assembly: LuaExposeType(typeof(Input))]
[assembly: LuaExposeType(typeof(Key))]
[assembly: LuaExposeType(typeof(Application))]
[assembly: LuaExposeType(typeof(Vector2), Hidden = ["CopyTo", "TryCopyTo", "Load", "LoadAligned", "LoadAlignedNonTemporal", "LoadUnsafe", "System.Numerics.Vector2.Create(System.ReadOnlySpan<float>)", "System.Numerics.Vector2.Vector2(System.ReadOnlySpan<float>)"])]
[assembly: LuaExposeType(typeof(Vector3), Hidden = ["CopyTo", "TryCopyTo", "Load", "LoadAligned", "LoadAlignedNonTemporal", "LoadUnsafe", "System.Numerics.Vector3.Create(System.ReadOnlySpan<float>)", "System.Numerics.Vector3.Vector3(System.ReadOnlySpan<float>)"])]
[assembly: LuaExposeType(typeof(Color))]
[assembly: LuaExposeType(typeof(Log))]
[assembly: LuaExposeType(typeof(Camera))]
[assembly: LuaExposeType(typeof(Renderer))]
[assembly: LuaExposeType(typeof(SpriteRenderer))]
[assembly: LuaExposeType(typeof(TextRenderer))]
[assembly: LuaExposeType(typeof(TextAnchor))]
[assembly: LuaExposeType(typeof(Sprite))]
[assembly: LuaExposeType(typeof(Texture2D), Hidden = ["FromEncoded"])]
[assembly: LuaExposeType(typeof(Image))]
[assembly: LuaExposeType(typeof(Norvik.Engine.Tweening.Tween))]
[assembly: LuaExposeType(typeof(Norvik.Engine.Tweening.Tweener))]
[assembly: LuaExposeType(typeof(Norvik.Engine.Tweening.PathTweener))]
[assembly: LuaExposeType(typeof(Norvik.Engine.Tweening.Ease))]
[assembly: LuaExposeType(typeof(Norvik.Engine.Tweening.PathType))]
[assembly: LuaExposeType(typeof(Norvik.Engine.Tweening.LoopType))]
[assembly: LuaExposeType(typeof(AnimationCurve))]
[assembly: LuaExposeType(typeof(Keyframe))]
