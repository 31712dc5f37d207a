using System.Numerics;
using System.Runtime.CompilerServices;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Desktop;

/// <summary>Instances of one mesh in one colour: one draw call. Matrices are stored transposed, as Raylib reads them.</summary>
public sealed class InstanceBatch(ShapeKind shape, Rgba color, bool lit, int detail = 0)
{
    public ShapeKind Shape { get; } = shape;
    /// <summary>0 for the full mesh; higher for the coarser meshes of distant characters.</summary>
    public int Detail { get; } = detail;
    public Rgba Color { get; } = color;
    public bool Lit { get; } = lit;
    public Matrix4x4[] Matrices = new Matrix4x4[64];
    public int Count;

    public void Add(in Matrix4x4 world)
    {
        if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
        Matrices[Count++] = Matrix4x4.Transpose(world);
    }
}

/// <summary>A see-through shape, drawn after the solids from far to near.</summary>
public readonly record struct TranslucentItem(ShapeKind Shape, Rgba Color, bool Lit, Matrix4x4 World, float Depth);

/// <summary>
/// Turns the scene's shapes and posed characters into instance batches grouped by (mesh, colour),
/// plus the round shadows and the sorted translucent shapes. Pure arithmetic: no drawing here.
/// </summary>
public sealed class SceneBatcher
{
    public const float ShadowDiameter = 0.78f;
    /// <summary>Above thin ground pieces (stripes, finish tiles, road tops a little over zero), so they never fight.</summary>
    public const float ShadowHeight = 0.045f;

    private readonly Dictionary<(ShapeKind, Rgba, bool, int), InstanceBatch> _byKey = new();
    private readonly Dictionary<(ShapeKind, Rgba, bool, int), InstanceBatch> _characterKey = new();
    private readonly List<InstanceBatch> _solid = new();
    private readonly List<InstanceBatch> _characters = new();
    private readonly List<(ModelRenderer Renderer, Vector3 Position, float Depth)> _visible = new();
    private static readonly Comparison<(ModelRenderer Renderer, Vector3 Position, float Depth)> NearFirst = (a, b) => a.Depth.CompareTo(b.Depth);
    private readonly List<TranslucentItem> _translucent = new();
    private readonly Dictionary<ModelAsset, ModelInfo> _models = new(ReferenceEqualityComparer.Instance);
    private static readonly Comparison<TranslucentItem> FarFirst = (a, b) => b.Depth.CompareTo(a.Depth);

    public InstanceBatch Shadows { get; } = new(ShapeKind.Plane, Rgba.Black, lit: false);
    /// <summary>Shape batches with at least one instance this frame.</summary>
    public IReadOnlyList<InstanceBatch> Solid => _solid;
    /// <summary>Character part batches with at least one instance this frame; each batch's instances run near to far.</summary>
    public IReadOnlyList<InstanceBatch> Characters => _characters;
    public IReadOnlyList<TranslucentItem> Translucent => _translucent;
    public int CharactersDrawn { get; private set; }
    /// <summary>Round shadows left out this frame because soldiers in front hide them wholly.</summary>
    public int ShadowsHidden { get; private set; }
    public int CharactersCulled { get; private set; }
    public int ShapesCulled { get; private set; }

    /// <summary>
    /// Window pixels a character must stand to get full detail, and the middle level. A big crowd is drawn
    /// coarser (the large figures), a small one in full at the default window size (the small ones).
    /// </summary>
    public const float FullDetailPixels = 100f;
    public const float MiddleDetailPixels = 50f;
    public const float SmallCrowdFullDetailPixels = 30f;
    public const float SmallCrowdMiddleDetailPixels = 15f;
    public const int SmallCrowd = 500;
    /// <summary>Drawn pixels across a round shape's bounds below which it takes the coarser mesh.</summary>
    public const float CoarseShapePixels = 32f;

    private sealed class ModelInfo(ModelAsset model)
    {
        /// <summary>The parts at full, middle and far detail.</summary>
        public readonly ModelPart[][] Levels = [model.Parts.ToArray(), CharacterDetail.Middle(model.Parts), CharacterDetail.Far(model.Parts)];
        public readonly ModelPart? RightArm = model.Parts.FirstOrDefault(p => p.Limb == Limb.ArmRight);
        /// <summary>Per tint, per detail level: the batch each part goes to, looked up once.</summary>
        public readonly Dictionary<Rgba, InstanceBatch[][]> Batches = new();
    }

    /// <param name="occlusion">When given (begun for this view), it takes the soldiers' bodies, and shadows they wholly hide are left out.</param>
    // Its loops over the whole scene would otherwise be compiled mid-play on the main thread: a 17-24 ms frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Collect(Engine engine, CameraView camera, float viewHeight = 960f, CrowdOcclusion? occlusion = null)
    {
        foreach (var b in _solid) b.Count = 0;
        foreach (var b in _characters) b.Count = 0;
        _solid.Clear();
        _characters.Clear();
        _visible.Clear();
        _translucent.Clear();
        Shadows.Count = 0;
        CharactersDrawn = CharactersCulled = ShadowsHidden = 0;
        float far = camera.Camera?.Far ?? 400f;

        var vp = camera.ViewProjection;
        // The side planes of the view, measured in clip units per world unit of distance from them.
        float cullX = MathF.Sqrt(camera.Projection.M11 * camera.Projection.M11 + 1);
        float cullY = MathF.Sqrt(camera.Projection.M22 * camera.Projection.M22 + 1);
        ShapesCulled = 0;
        float pixelsPerUnitAtOne = camera.PixelsPerUnit(1, new ViewRect(0, 0, viewHeight * ViewRect.Aspect, viewHeight));
        foreach (var shape in engine.All<MeshShape>())
        {
            if (!shape.IsActiveAndEnabled) continue;
            var t = shape.Transform;
            var size = shape.Shape == ShapeKind.Plane ? new Vector3(shape.Size.X, 0, shape.Size.Z) : shape.Size;
            var world = Matrix4x4.CreateScale(size.X, shape.Shape == ShapeKind.Plane ? 1 : size.Y, size.Z) * Matrix4x4.CreateTranslation(shape.Offset) * WorldOf(t.Position, t);
            // A bounding sphere around the shape's box: whatever lies wholly outside the view costs nothing.
            float radius = 0.5f * MathF.Sqrt(new Vector3(world.M11, world.M12, world.M13).LengthSquared() * (size.X == 0 ? 0 : 1)
                + new Vector3(world.M21, world.M22, world.M23).LengthSquared() * (size.Y == 0 ? 0 : 1)
                + new Vector3(world.M31, world.M32, world.M33).LengthSquared() * (size.Z == 0 ? 0 : 1));
            if (Outside(Vector4.Transform(new Vector4(world.Translation, 1), vp), radius, far, cullX, cullY))
            {
                ShapesCulled++;
                continue;
            }
            if (shape.Translucent)
                _translucent.Add(new TranslucentItem(shape.Shape, shape.Color, shape.Lit, world, camera.Depth(world.Translation)));
            else
            {
                // Round shapes a few dozen pixels across look the same with fewer facets (trees down the track).
                float across = 2 * radius * pixelsPerUnitAtOne / MathF.Max(camera.Depth(world.Translation), 0.01f);
                int detail = ShapeMeshes.HasCoarse(shape.Shape) && across < CoarseShapePixels ? 1 : 0;
                BatchFor(_byKey, _solid, shape.Shape, shape.Color, shape.Lit, detail).Add(world);
            }
        }

        foreach (var renderer in engine.All<ModelRenderer>())
        {
            if (!renderer.IsActiveAndEnabled || renderer.Model is not { } model) continue;
            var t = renderer.Transform;
            var position = t.Position;
            position.Y = MathF.Max(position.Y, 0); // enemies walk a little below the track: stand them on it

            // Rough sphere test against the view: skip characters well outside it.
            var clip = Vector4.Transform(new Vector4(position + new Vector3(0, 0.55f, 0), 1), vp);
            if (Outside(clip, 0.9f, far, cullX, cullY))
            {
                CharactersCulled++;
                continue;
            }
            _visible.Add((renderer, position, clip.W));
        }

        // Near to far, so the nearest soldiers fill the depth buffer first and hide the work behind them.
        _visible.Sort(NearFirst);
        CharactersDrawn = _visible.Count;
        bool small = _visible.Count <= SmallCrowd;
        float fullAt = small ? SmallCrowdFullDetailPixels : FullDetailPixels;
        float middleAt = small ? SmallCrowdMiddleDetailPixels : MiddleDetailPixels;
        foreach (var (renderer, position, depth) in _visible)
        {
            var t = renderer.Transform;
            var model = renderer.Model!;
            var info = InfoOf(model);
            var rotation = t.Rotation;
            var scale = t.LossyScale;
            float pixels = pixelsPerUnitAtOne / MathF.Max(depth, 0.01f) * scale.Y;
            int detail = pixels >= fullAt ? 0 : pixels >= middleAt ? 1 : 2;
            var parts = info.Levels[detail];
            var batches = BatchesFor(info, renderer.Tint, detail);
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            string state = AnimationStates.Idle;
            float stateTime = 0;
            if (renderer.Object.GetComponent<Animator>() is { } animator)
            {
                state = animator.State;
                stateTime = animator.StateTime;
            }
            var frame = CharacterPose.Compute(state, stateTime, CharacterPose.PhaseOf(renderer.Object));
            for (int i = 0; i < parts.Length; i++)
            {
                var batch = batches[i];
                var part = CharacterPose.PartMatrix(parts[i], frame, info.RightArm) * world;
                // Legs and body are what cover the ground behind a soldier: enough to find the hidden shadows.
                if (occlusion is not null && parts[i].Limb is Limb.Body or Limb.LegLeft or Limb.LegRight or Limb.None && batch.Color.A == 255 && parts[i].Shape == ShapeKind.Box)
                    AddCut(occlusion, part, camera.Right);
                if (batch.Count == 0) _characters.Add(batch);
                batch.Add(part);
            }

            if (model.CastsRoundShadow)
            {
                // A fallen character's shadow slides under its body.
                float lying = state == AnimationStates.Death ? Math.Clamp(stateTime / CharacterPose.FallSeconds, 0, 1) : 0;
                var under = position + Vector3.Transform(new Vector3(0, 0, -0.45f * lying), rotation);
                Shadows.Add(Matrix4x4.CreateScale(ShadowDiameter * scale.X * (1 + 0.3f * lying), 1, ShadowDiameter * scale.Z * (1 + 0.6f * lying))
                            * Matrix4x4.CreateTranslation(under.X, ShadowHeight, under.Z));
            }
        }

        if (occlusion is not null) DropHiddenShadows(occlusion);
        _translucent.Sort(FarFirst);
    }

    // A standing block's upright cut through its middle, across the view, covers what is behind it.
    private static void AddCut(CrowdOcclusion occlusion, in Matrix4x4 world, Vector3 right)
    {
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        if (y.Y < 0.9f * y.Length()) return; // lying or falling
        var across = MathF.Abs(Vector3.Dot(x, right)) * z.Length() >= MathF.Abs(Vector3.Dot(z, right)) * x.Length() ? x : z;
        if (Vector3.Dot(across, right) < 0) across = -across;
        var centre = world.Translation;
        var half = across * 0.5f;
        var up = y * 0.5f;
        occlusion.AddRectangle(centre - half + up, centre + half + up, centre + half - up, centre - half - up);
    }

    // After the whole crowd is in: a shadow under the rows in front can't be seen.
    private void DropHiddenShadows(CrowdOcclusion occlusion)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        int kept = 0;
        for (int i = 0; i < Shadows.Count; i++)
        {
            ref readonly var m = ref Shadows.Matrices[i]; // transposed: the centre is the last column
            var centre = new Vector3(m.M14, m.M24, m.M34);
            var x = new Vector3(m.M11, 0, m.M31) * 0.5f;
            var z = new Vector3(m.M13, 0, m.M33) * 0.5f;
            corners[0] = centre - x - z;
            corners[1] = centre + x - z;
            corners[2] = centre + x + z;
            corners[3] = centre - x + z;
            if (occlusion.HiddenPoints(corners)) ShadowsHidden++;
            else Shadows.Matrices[kept++] = m;
        }
        Shadows.Count = kept;
    }

    // A sphere in clip space: behind the eye, past the far plane, or beyond a side of the view by more than its radius.
    private static bool Outside(Vector4 clip, float radius, float far, float scaleX, float scaleY) =>
        clip.W < -radius || clip.W - radius > far
        || MathF.Abs(clip.X) - clip.W > radius * scaleX || MathF.Abs(clip.Y) - clip.W > radius * scaleY;

    private static Matrix4x4 WorldOf(Vector3 position, Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(position);

    private static InstanceBatch BatchFor(Dictionary<(ShapeKind, Rgba, bool, int), InstanceBatch> byKey, List<InstanceBatch> used, ShapeKind shape, Rgba color, bool lit, int detail)
    {
        var batch = Batch(byKey, shape, color, lit, detail);
        if (batch.Count == 0) used.Add(batch);
        return batch;
    }

    private InstanceBatch[] BatchesFor(ModelInfo info, Rgba tint, int detail) =>
        (info.Batches.TryGetValue(tint, out var levels) ? levels : NewBatches(info, tint))[detail];

    // Apart from the look-up: a lambda's captures are made on every call of the method that holds it, once a soldier.
    private InstanceBatch[][] NewBatches(ModelInfo info, Rgba tint)
    {
        var levels = new InstanceBatch[info.Levels.Length][];
        for (int d = 0; d < levels.Length; d++)
            levels[d] = info.Levels[d].Select(p => Batch(_characterKey, p.Shape, Multiply(p.Color, tint), true, d)).ToArray();
        return info.Batches[tint] = levels;
    }

    private static InstanceBatch Batch(Dictionary<(ShapeKind, Rgba, bool, int), InstanceBatch> byKey, ShapeKind shape, Rgba color, bool lit, int detail)
    {
        if (!byKey.TryGetValue((shape, color, lit, detail), out var batch))
            byKey[(shape, color, lit, detail)] = batch = new InstanceBatch(shape, color, lit, detail);
        return batch;
    }

    private ModelInfo InfoOf(ModelAsset model)
    {
        if (!_models.TryGetValue(model, out var info)) _models[model] = info = new ModelInfo(model);
        return info;
    }

    public static Rgba Multiply(Rgba a, Rgba b) =>
        b == Rgba.White ? a : new Rgba((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
