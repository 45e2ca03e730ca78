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
[assembly: LuaExposeType(typeof(Vector2))]
[assembly: LuaExposeType(typeof(Vector3))]
[assembly: LuaExposeType(typeof(Color))]
[assembly: LuaExposeType(typeof(Log))]
[assembly: LuaExposeType(typeof(Camera))]
[assembly: LuaExposeType(typeof(Renderer))]
[assembly: LuaExposeType(typeof(SpriteRenderer))]
[assembly: LuaExposeType(typeof(TextRenderer))]
[assembly: LuaExposeType(typeof(TextAnchor))]
[assembly: LuaExposeType(typeof(Sprite))]
[assembly: LuaExposeType(typeof(Texture2D))]
[assembly: LuaExposeType(typeof(Image))]
