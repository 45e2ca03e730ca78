using Raylib_cs;

namespace Norvik.Engine;

public sealed partial class RaylibRenderer
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly WorldQuadBatch _worldQuads = new();
    private DrawState _state = DrawState.Flat;
    private uint _boundProgram;

    /// <summary>What the GL state is set up for. Runs of the same kind share it: switching costs a flush and a revalidation.</summary>
    private enum DrawState
    {
        /// <summary>raylib's 2D batch over everything: no depth.</summary>
        Flat,
        /// <summary>World quads (our own batch): they test the depth meshes wrote and write none (they blend).</summary>
        WorldQuads,
        /// <summary>Meshes: depth tested and written, our own program bound.</summary>
        Meshes,
    }

    private void Enter(DrawState state)
    {
        if (_state == state)
            return;
        Rlgl.DrawRenderBatchActive();
        Leave(_state);
        _state = state;
        switch (state)
        {
            case DrawState.WorldQuads:
                Rlgl.EnableDepthTest();
                Rlgl.DisableDepthMask();
                break;
            case DrawState.Meshes:
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                // Front faces wind clockwise in the world, which GL calls back faces.
                Rlgl.SetCullFace(CullFront);
                break;
        }
    }

    private void Leave(DrawState state)
    {
        switch (state)
        {
            case DrawState.WorldQuads:
                var (width, height) = TargetSize();
                _worldQuads.Flush(width, height);
                Rlgl.DisableDepthTest();
                Rlgl.EnableDepthMask();
                break;
            case DrawState.Meshes:
                Rlgl.DisableShader();
                _boundProgram = 0;
                Rlgl.DisableDepthTest();
                Rlgl.SetCullFace(CullBack);
                break;
        }
    }

    /// <summary>The size of what the pass draws into: its render texture, or the screen.</summary>
    private (int Width, int Height) TargetSize() => _pass?.Target is { } target ? (target.Width, target.Height) : (Width, Height);

    /// <summary>Ready to draw a mesh with <paramref name="program"/>: mesh state on, the program in use.</summary>
    private void UseProgram(GpuProgram program)
    {
        Enter(DrawState.Meshes);
        if (_boundProgram == program.Id)
            return;
        Rlgl.EnableShader(program.Id);
        _boundProgram = program.Id;
    }
}
