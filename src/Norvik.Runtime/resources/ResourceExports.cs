// The asset kinds scripts receive from the resource manager, exposed under their own names.
using Norvik.Engine;
using Norvik.Engine.Assets;
using Norvik.Engine.Assets.Templates;
using Norvik.Lua;

[assembly: LuaExposeType(typeof(ObjectTemplate), Hidden = ["Parse"])]
[assembly: LuaExposeType(typeof(TextAsset))]
[assembly: LuaExposeType(typeof(AudioClip), Hidden = ["Encode"])]
[assembly: LuaExposeType(typeof(SpriteAtlas))]
[assembly: LuaExposeType(typeof(Material))]
[assembly: LuaExposeType(typeof(AssetBundle))]
[assembly: LuaExposeType(typeof(RectangleF))]
