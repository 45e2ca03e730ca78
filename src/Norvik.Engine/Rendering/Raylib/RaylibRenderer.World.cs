/*
 * Draws the 3D side of a frame through raylib: camera passes, single and instanced meshes, and
 * blits from one texture to another. BeginCamera picks the target, viewport and light, the draws
 * follow, and EndCamera puts the window back. A mesh draw fetches its GPU copy and compiled
 * program, makes the program current, sets uniforms and textures, draws, then clears its bindings
 * through EndMesh. GPU copies are made on first use, kept on the mesh or render texture (programs
 * in a dictionary), and listed for DisposeWorld to release.
 */
using System.Numerics;
using Raylib_cs;

namespace Norvik.Engine;

public sealed partial class RaylibRenderer
{

    /// <summary>
    /// Keyed by shader, keyword key and instancing flag. A key whose shader failed to compile maps
    /// to the error program, so two keys can share one program.
    /// </summary>
    private readonly Dictionary<(Shader, string, bool), GpuProgram> _programs = new();
    /// <summary>
    /// Owns the GPU meshes, render targets and programs made here, each entered once, so that
    /// DisposeWorld releases them once.
    /// </summary>
    private readonly List<IDisposable> _worldResources = new();
    private readonly InstanceBuffer _instances = new();
    private Lighting _lighting;
    /// <summary>
    /// Goes up with each BeginCamera; SetProperties compares it with the number stored in a program
    /// to see whether that program already has this pass's light.
    /// </summary>
    private int _passNumber;
    /// <summary>
    /// Null outside a camera pass. EndCamera and Blit read it to learn which target was bound.
    /// </summary>
    private CameraPass? _pass;

    public void BeginCamera(in CameraPass pass)
    {
        Enter(DrawState.Flat);
        // Quads still waiting in raylib's batch belong to the previous target, so they are drawn
        // before the target and scissor change.
        Rlgl.DrawRenderBatchActive();
        _pass = pass;
        _passNumber++;
        _lighting = pass.Lighting;
        int targetHeight = Height;
        if (pass.Target is { } target)
        {
            Raylib.BeginTextureMode(TargetFor(target).Handle);
            targetHeight = target.Height;
        }
        var v = pass.Viewport;
        // The scissor test also limits clearing, so it must be set before the clear below for that
        // to touch only this camera's viewport.
        Rlgl.EnableScissorTest();
        // The viewport counts rows from the top and OpenGL from the bottom. With a target 1334
        // high, a viewport at Y 100 and 400 high starts at 1334 - 500 = 834.
        Rlgl.Scissor((int)v.X, targetHeight - (int)(v.Y + v.Height), (int)v.Width, (int)v.Height);
        var bg = ToRaylib(pass.Background);
        Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
        // Nothing keeps both buffers, SolidColor clears colour and depth, and other values clear
        // depth alone, leaving the picture drawn so far.
        if (pass.Clear != CameraClearFlags.Nothing)
            GlNative.Clear(GlNative.DepthBufferBit | (pass.Clear == CameraClearFlags.SolidColor ? GlNative.ColorBufferBit : 0));
    }

    public void EndCamera()
    {
        Enter(DrawState.Flat);
        // The last batched quads must be drawn while the scissor and the target of this pass still
        // hold.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (_pass?.Target is not null)
            Raylib.EndTextureMode();
        _pass = null;
    }

    public void DrawMesh(in MeshDraw draw)
    {
        var gpu = MeshFor(draw.Mesh);
        var program = ProgramFor(draw.Material, false);
        UseProgram(program);
        int slots = SetProperties(program, draw.Material, draw.Block);
        // System.Numerics multiplies row vectors, so the left matrix applies first: local to
        // world, then world to clip.
        SetMatrix(program, "mvp", draw.World * draw.WorldToClip);
        SetMatrix(program, "matModel", draw.World);
        // The inverse transpose keeps normals perpendicular to the surface under uneven scale: a
        // scale of (2, 1, 1) turns into (0.5, 1, 1). A matrix with no inverse, such as one with a
        // zero scale, falls back to identity.
        SetMatrix(program, "matNormal", Matrix4x4.Invert(draw.World, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity);
        Rlgl.EnableVertexArray(gpu.VaoId);
        gpu.Draw(draw.Mesh, draw.SubMesh);
        EndMesh(slots);
    }

    public void DrawMeshInstanced(InstanceBatch batch)
    {
        var gpu = MeshFor(batch.Mesh);
        var program = ProgramFor(batch.Material, true);
        UseProgram(program);
        int slots = SetProperties(program, batch.Material, null);
        // No world matrix here, unlike DrawMesh: one matrix serves the whole batch, and what
        // differs per instance comes from the instance buffer.
        SetMatrix(program, "mvp", batch.WorldToClip);
        Rlgl.EnableVertexArray(gpu.VaoId);
        // Bind and Unbind both run while the mesh's vertex array is enabled, because attribute
        // settings are stored in the current vertex array.
        var attributes = _instances.Bind(program, batch);
        gpu.Draw(batch.Mesh, batch.SubMesh, batch.Count);
        InstanceBuffer.Unbind(attributes);
        EndMesh(slots);
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material)
    {
        Enter(DrawState.Flat);
        Rlgl.DrawRenderBatchActive();
        bool inCamera = _pass is not null;
        if (destination is not null)
            Raylib.BeginTextureMode(TargetFor(destination).Handle);
        var program = material is null ? null : ProgramFor(material, false);
        if (program is not null)
        {
            Raylib.BeginShaderMode(program.Handle);
            // Uniforms go to the program in use: the batch only switches to it when it draws.
            Rlgl.EnableShader(program.Id);
            // The material's own main texture is left out because the source, drawn below, takes
            // its place.
            SetProperties(program, material!, null, skipMainTexture: true);
        }
        // A temporary description of a texture that already exists on the GPU. Drawing uses its id
        // and size, and nothing here owns or unloads it.
        var handle = new Raylib_cs.Texture2D { Id = TextureIdOf(source), Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Render textures keep their rows bottom-up: read them with a negative height.
        float sourceHeight = source is RenderTexture ? -source.Height : source.Height;
        float width = destination?.Width ?? Width, height = destination?.Height ?? Height;
        Raylib.DrawTexturePro(handle, new Rectangle(0, 0, source.Width, sourceHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        // DrawTexturePro only queues the quad; it is drawn here, while the material's shader and
        // the destination are still current.
        Rlgl.DrawRenderBatchActive();
        if (program is not null)
            Raylib.EndShaderMode();
        if (destination is not null)
        {
            // EndTextureMode goes back to the window's framebuffer, so a pass that draws into a
            // render texture needs its target bound again.
            Raylib.EndTextureMode();
            if (inCamera && _pass?.Target is { } target)
                Raylib.BeginTextureMode(TargetFor(target).Handle);
        }
    }

    internal static TextureFilter FilterOf(FilterMode mode) => mode switch
    {
        FilterMode.Point => TextureFilter.Point,
        FilterMode.Trilinear => TextureFilter.Trilinear,
        _ => TextureFilter.Bilinear,
    };

    /// <summary>After a mesh: its vertex array unbound, textures beyond the first slot unbound, slot 0 active again for the 2D batch.</summary>
    private static void EndMesh(int textureSlots)
    {
        Rlgl.DisableVertexArray();
        // With 3 slots this clears 2, then 1; with 0 or 1 the loop does not run.
        for (int slot = textureSlots - 1; slot > 0; slot--)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Sets the lighting and the material's values (the block's over them); returns the texture slots used.</summary>
    private unsafe int SetProperties(GpuProgram program, Material material, MaterialPropertyBlock? block, bool skipMainTexture = false)
    {
        if (program.LightingPass != _passNumber)
        {
            // The light is the same for every draw of a pass: once per program and pass is enough.
            program.LightingPass = _passNumber;
            SetVector(program, "_LightDirection", new Vector4(_lighting.Direction, 0), ShaderUniformDataType.Vec3);
            SetVector(program, "_LightColor", ToVector(_lighting.LightColor), ShaderUniformDataType.Vec4);
            SetVector(program, "_AmbientColor", ToVector(_lighting.Ambient), ShaderUniformDataType.Vec4);
        }
        int slots = 0;
        // Goes first so that the main texture gets slot 0 whenever the shader has that uniform;
        // SetValue relies on this when it rebinds.
        if (!skipMainTexture)
            BindTexture(program, Material.MainTextureProperty, material.MainTexture, ref slots);
        // Values the block overrides are skipped rather than set twice, so an overridden texture
        // does not use up a second slot.
        foreach (var (name, value) in material.Values)
            if (block is null || !block.HasProperty(name))
                SetValue(program, name, value, ref slots, skipMainTexture);
        if (block is not null)
            foreach (var (name, value) in block.Values)
                SetValue(program, name, value, ref slots, skipMainTexture);
        return slots;
    }

    private unsafe void SetValue(GpuProgram program, string name, in ShaderValue value, ref int slots, bool skipMainTexture)
    {
        if (value.Kind == ShaderValueKind.Texture)
        {
            // Other textures take the next free slot. A main texture found among the values
            // replaces the one in slot 0 without using another, and a null one leaves the earlier
            // binding.
            if (name != Material.MainTextureProperty)
                BindTexture(program, name, value.Texture, ref slots);
            else if (!skipMainTexture && value.Texture is not null)
                BindTexture(program, name, value.Texture, ref slots, rebind: true);
            return;
        }
        int location = program.Uniform(name);
        if (location < 0)
            return;
        // The -1 is only a local marker for matrices, which go through their own raylib call
        // below.
        var type = value.Kind switch
        {
            ShaderValueKind.Float or ShaderValueKind.FloatArray => ShaderUniformDataType.Float,
            ShaderValueKind.Matrix or ShaderValueKind.MatrixArray => (ShaderUniformDataType)(-1),
            _ => ShaderUniformDataType.Vec4,
        };
        if ((int)type < 0)
        {
            var matrices = new Matrix4x4[value.Count];
            for (int i = 0; i < matrices.Length; i++)
                matrices[i] = Matrix4x4.Transpose(value.AsMatrix(i));
            fixed (Matrix4x4* m = matrices)
                Rlgl.SetUniformMatrices(location, m, matrices.Length);
            return;
        }
        // Count is in elements, not floats: a Vec4 value with Count 3 makes OpenGL read 12 floats
        // from Numbers.
        fixed (float* numbers = value.Numbers)
            Rlgl.SetUniform(location, numbers, (int)type, value.Count);
    }

    /// <summary>
    /// Binds a texture to a slot and points the sampler uniform at it. A uniform the program lacks
    /// uses no slot, so slots stay consecutive; a null or disposed texture is replaced by raylib's
    /// default one.
    /// </summary>
    private unsafe void BindTexture(GpuProgram program, string name, Texture? texture, ref int slots, bool rebind = false)
    {
        int location = program.Uniform(name);
        if (location < 0)
            return;
        int slot = rebind ? 0 : slots;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture is { IsDisposed: false } t ? TextureIdOf(t) : Rlgl.GetTextureIdDefault());
        Rlgl.SetUniform(location, &slot, (int)ShaderUniformDataType.Int, 1);
        if (!rebind)
            slots++;
    }

    /// <summary>
    /// The type decides how much of the vector is read: with Vec3 only X, Y and Z are sent and W is
    /// ignored.
    /// </summary>
    private static unsafe void SetVector(GpuProgram program, string name, Vector4 value, ShaderUniformDataType type)
    {
        int location = program.Uniform(name);
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)type, 1);
    }

    /// <summary>
    /// Transposes because System.Numerics keeps the translation in the fourth row (M41 to M43) and
    /// raylib's matrix layout has it in the fourth column.
    /// </summary>
    private static void SetMatrix(GpuProgram program, string name, in Matrix4x4 value)
    {
        int location = program.Uniform(name);
        if (location >= 0)
            Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(value));
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Can upload the texture or create the render target as a side effect, when it has no current
    /// GPU copy.
    /// </summary>
    private uint TextureIdOf(Texture texture) => texture switch
    {
        Texture2D t => GpuFor(t).Handle.Id,
        RenderTexture r => TargetFor(r).TextureId,
        _ => Rlgl.GetTextureIdDefault(),
    };

    private GpuMesh MeshFor(Mesh mesh)
    {
        // A copy made by an earlier window (closed since) is not live: upload again.
        if (mesh.RendererData is GpuMesh { IsLive: true } current && current.Version == mesh.Version)
            return current;
        var gpu = Renew(mesh.RendererData, () => GpuMesh.Upload(mesh));
        mesh.RendererData = gpu;
        return gpu;
    }

    /// <summary>
    /// A zero texture id marks a target that can't be reused. Size needs no check, since a render
    /// texture's width and height are fixed at construction.
    /// </summary>
    private GpuTarget TargetFor(RenderTexture texture)
    {
        if (texture.RendererData is GpuTarget { TextureId: not 0 } current)
            return current;
        var gpu = Renew(texture.RendererData, () => GpuTarget.Create(texture));
        texture.RendererData = gpu;
        return gpu;
    }

    /// <summary>The compiled variant for the material's keywords; a shader that does not compile is reported once and drawn with the error shader.</summary>
    private GpuProgram ProgramFor(Material material, bool instanced)
    {
        var shader = material.Shader;
        var key = (shader, material.KeywordKey, instanced);
        if (_programs.TryGetValue(key, out var program))
            return program;
        var keywords = instanced ? material.ShaderKeywords.Append(Shader.InstancingKeyword) : material.ShaderKeywords;
        var compiled = GpuProgram.Compile(shader, keywords);
        // Only a newly compiled program is listed; the error program used as a fallback was listed
        // when it was compiled itself.
        if (compiled is not null)
            _worldResources.Add(compiled);
        else if (shader == Shader.Error)
            throw new InvalidOperationException($"The built-in shader '{Shader.Error.Name}' does not compile here");
        else
            EngineLog.Error($"Shader '{shader.Name}' (keywords '{string.Join(' ', keywords)}') does not compile: material '{material.Name}' draws with '{Shader.Error.Name}'");
        // The recursion goes one level at most: a failure of the error shader throws above.
        // Storing the fallback under the failing key stops later draws from compiling and logging
        // again.
        program = compiled ?? ProgramFor(new Material(Shader.Error, material.Name), instanced);
        _programs[key] = program;
        return program;
    }

    /// <summary>A new GPU copy in place of the old one, released first (a mesh applied again keeps no old buffers).</summary>
    private T Renew<T>(IDisposable? old, Func<T> create) where T : IDisposable
    {
        if (old is not null)
        {
            // The old copy leaves the list too, or DisposeWorld would dispose it a second time.
            old.Dispose();
            _worldResources.Remove(old);
        }
        var gpu = create();
        _worldResources.Add(gpu);
        return gpu;
    }

    /// <summary>
    /// Dispose calls this before it closes the window, since releasing GPU objects needs the
    /// window's OpenGL context.
    /// </summary>
    private void DisposeWorld()
    {
        _worldQuads.Dispose();
        _instances.Dispose();
        foreach (var resource in _worldResources)
            resource.Dispose();
        _worldResources.Clear();
    }
}
