using System.Numerics;
using Raylib_cs;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Window;

/// <summary>
/// The frame's shapes sorted into runs of one mesh and one picture, with each shape's pose and
/// surface in one GPU buffer, so that a run is a single instanced draw call.
/// Layout per shape: model matrix (16 floats, System.Numerics' row-major memory, which GLSL
/// reads as the column-major matrix of the same transform), colour (4), texture scale and
/// offset (4), unlit (1), fade distance (1).
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    public const int ModelLocation = 8, ColorLocation = 12, SurfaceLocation = 13, UnlitLocation = 14, FadeLocation = 15;
    public const string AttributeDeclarations = """
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceSurface;
        layout(location = 14) in float instanceUnlit;
        layout(location = 15) in float instanceFadeNear;
        """;

    private const int Floats = 26, Stride = Floats * sizeof(float), GlFloat = 0x1406;
    private const long TransparentBit = 1L << 62, UnseenBit = 1L << 61, DistantBit = 1L << 39, NoShadowBit = 1L;

    private long[] keys = new long[256];
    private int[] order = new int[256];
    private float[] farness = new float[256];
    private int[] blendedOrder = new int[256];
    private float[] data = new float[256 * Floats];
    private readonly List<Run> runs = new();
    private uint vbo;
    private int vboBytes;

    /// <summary>
    /// Consecutive shapes that share a mesh, its detail, a picture, see-through-ness and whether the
    /// camera sees them (unseen shapes are kept only for the shadows they cast into view).
    /// </summary>
    public readonly record struct Run(PrimitiveMesh Mesh, bool Distant, Picture? Picture, bool Transparent, bool Unseen, int First, int Count, int ShadowCasters);

    /// <summary>Below this share of the view's height a round shape is drawn with half the segments: nobody counts facets that small.</summary>
    public const float DistantScreenShare = 0.1f;

    public IReadOnlyList<Run> Runs => runs;

    /// <summary>
    /// Sorts the shapes into runs and uploads them: the opaque ones by mesh and picture, then the
    /// blended ones farthest from the camera first, so each shows what lies behind it.
    /// <paramref name="pictureId"/> gives each picture a small distinct number; the view decides which
    /// shapes are distant enough for less detail and which are seen; <paramref name="shadows"/> (null
    /// when the frame has none) which cast into the shadow map. A shape neither seen nor casting into
    /// the map is left out.
    /// </summary>
    public void Fill(ReadOnlySpan<MeshDraw> draws, Func<Picture, int> pictureId, in CameraView view, in ShadowVolume? shadows)
    {
        var count = Sort(draws, pictureId, view, shadows);
        if (count > 0) Upload(count * Stride);
    }

    /// <summary>The sorting half of <see cref="Fill"/>, without the upload: makes the runs, returns the number of shapes in them.</summary>
    internal int Sort(ReadOnlySpan<MeshDraw> draws, Func<Picture, int> pictureId, in CameraView view, in ShadowVolume? shadows)
    {
        runs.Clear();
        if (keys.Length < draws.Length)
        {
            keys = new long[draws.Length * 2];
            order = new int[draws.Length * 2];
            farness = new float[draws.Length * 2];
            blendedOrder = new int[draws.Length * 2];
            data = new float[draws.Length * 2 * Floats];
        }
        var volume = new ViewVolume(view);
        var n = 0;
        var blended = 0;
        for (var i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            var centre = d.World.Translation;
            var radius = ViewVolume.RadiusOf(d);
            var seen = volume.Touches(centre, radius);
            if (d.Blended)
            {
                if (!seen) continue;
                // PERF: sorting by negated squared distance puts the farthest first without a comparer.
                farness[blended] = -Vector3.DistanceSquared(centre, view.Position);
                blendedOrder[blended++] = i;
                continue;
            }
            var casts = d.CastsShadow && shadows is { } map && map.Touches(centre, radius);
            if (!seen && !casts) continue;
            var key = KeyOf(d, pictureId, view);
            if (!casts) key |= NoShadowBit;
            if (!seen) key |= UnseenBit;
            keys[n] = key;
            order[n] = i;
            n++;
        }
        // PERF: sorting primitive keys with an index array allocates nothing.
        Array.Sort(keys, order, 0, n);
        Array.Sort(farness, blendedOrder, 0, blended);
        for (var i = 0; i < blended; i++)
        {
            keys[n + i] = KeyOf(draws[blendedOrder[i]], pictureId, view) | TransparentBit | NoShadowBit;
            order[n + i] = blendedOrder[i];
        }
        n += blended;

        var start = 0;
        var casters = 0;
        for (var i = 0; i < n; i++)
        {
            ref readonly var d = ref draws[order[i]];
            Write(i, d);
            if ((keys[i] & NoShadowBit) == 0) casters++;
            var endOfRun = i == n - 1 || (keys[i + 1] | NoShadowBit) != (keys[i] | NoShadowBit);
            if (!endOfRun) continue;
            var k = keys[i];
            runs.Add(new Run(d.Mesh, (k & DistantBit) != 0, d.Picture, (k & TransparentBit) != 0, (k & UnseenBit) != 0, start, i - start + 1, casters));
            start = i + 1;
            casters = 0;
        }
        return n;
    }

    /// <summary>Which of the draws the run's <paramref name="index"/>-th shape came from (after <see cref="Sort"/>).</summary>
    internal int SourceOf(in Run run, int index) => order[run.First + index];

    /// <summary>The sort key of what a shape needs drawn with: its mesh, its detail and its picture.</summary>
    private static long KeyOf(in MeshDraw d, Func<Picture, int> pictureId, in CameraView view)
    {
        var key = ((long)d.Mesh << 40) | ((long)(d.Picture == null ? 0 : pictureId(d.Picture)) << 1);
        return IsDistant(d, view) ? key | DistantBit : key;
    }

    /// <summary>Whether the shape covers less than <see cref="DistantScreenShare"/> of the view's height.</summary>
    internal static bool IsDistant(in MeshDraw d, in CameraView view)
    {
        if (d.Mesh is PrimitiveMesh.Box or PrimitiveMesh.Plane) return false;
        var viewHeight = view.Orthographic
            ? view.OrthographicSize * 2f
            : Vector3.Distance(d.World.Translation, view.Position) * 2f * MathF.Tan(Math.Clamp(view.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        return ViewVolume.LargestScale(d.World) < viewHeight * DistantScreenShare;
    }

    private void Write(int slot, in MeshDraw d)
    {
        var f = data.AsSpan(slot * Floats, Floats);
        var m = d.World;
        f[0] = m.M11; f[1] = m.M12; f[2] = m.M13; f[3] = m.M14;
        f[4] = m.M21; f[5] = m.M22; f[6] = m.M23; f[7] = m.M24;
        f[8] = m.M31; f[9] = m.M32; f[10] = m.M33; f[11] = m.M34;
        f[12] = m.M41; f[13] = m.M42; f[14] = m.M43; f[15] = m.M44;
        f[16] = d.Color.R; f[17] = d.Color.G; f[18] = d.Color.B; f[19] = d.Color.A;
        f[20] = d.TextureScale.X; f[21] = d.TextureScale.Y; f[22] = d.TextureOffset.X; f[23] = d.TextureOffset.Y;
        f[24] = d.Unlit ? 1f : 0f;
        f[25] = d.FadeNear;
    }

    private void Upload(int bytes)
    {
        fixed (float* p = data)
        {
            if (bytes > vboBytes)
            {
                if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
                vboBytes = data.Length * sizeof(float);
                vbo = Rlgl.LoadVertexBuffer(p, vboBytes, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(vbo, p, bytes, 0);
            }
        }
    }

    /// <summary>Draws <paramref name="count"/> shapes of a run (from its first) with the shader already in use.</summary>
    public void Draw(Mesh mesh, in Run run, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(vbo);
        var offset = run.First * Stride;
        for (var column = 0; column < 4; column++)
            Attribute(ModelLocation + (uint)column, 4, offset + column * 4 * sizeof(float));
        Attribute(ColorLocation, 4, offset + 16 * sizeof(float));
        Attribute(SurfaceLocation, 4, offset + 20 * sizeof(float));
        Attribute(UnlitLocation, 1, offset + 24 * sizeof(float));
        Attribute(FadeLocation, 1, offset + 25 * sizeof(float));
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(uint location, int size, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void Dispose()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vbo = 0;
        vboBytes = 0;
    }
}
