using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Sorts a frame's mesh renderers into batches of opaque meshes that have not changed for a while, each to be
/// drawn as one merged mesh, and the loose rest, drawn one by one (with every renderer whose pattern runs, see
/// <see cref="SurfaceScroll"/>). A renderer whose matrix, mesh, colour or surface changes,
/// or that leaves the world (disabled, deactivated, destroyed), empties its batch at once, and the batch's other
/// meshes are formed into a batch anew in the same frame. A renderer that keeps breaking batches has
/// to stand still longer (twice as long each time) before it is batched again. Allocates nothing once its tables
/// have grown to the scene.
/// </summary>
public sealed class StaticMeshBatcher
{
    /// <summary>Alpha from which a mesh is drawn as opaque.</summary>
    public const float OpaqueAlpha = 0.999f;

    /// <summary>Vertices a batch may hold: its indices are 16-bit.</summary>
    public const int MaxBatchVertices = ushort.MaxValue + 1;

    public const int DefaultStableFrames = 30;

    /// <summary>Fewest meshes worth a new batch; fewer join the smallest batch.</summary>
    public const int MinBatchMeshes = 4;

    public const int MaxBatches = 16;

    private const int MaxDoublings = 5;

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _tracked = new();
    private readonly List<Entry> _frame = new();
    private readonly List<Entry> _candidates = new();
    private readonly Stack<Entry> _pool = new();
    private readonly List<MeshRenderer> _loose = new();
    private readonly StaticMeshBatch[] _batches = new StaticMeshBatch[MaxBatches];
    private readonly int[] _vertexCounts;
    private readonly int[] _indexCounts;
    private readonly int _stableFrames;
    private int _frameNumber;

    public StaticMeshBatcher(int stableFrames = DefaultStableFrames)
    {
        _stableFrames = Math.Max(1, stableFrames);
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _vertexCounts = new int[kinds.Length];
        _indexCounts = new int[kinds.Length];
        foreach (var kind in kinds)
        {
            var data = PrimitiveGeometry.Build(kind);
            _vertexCounts[(int)kind] = data.VertexCount;
            _indexCounts[(int)kind] = data.Indices.Length;
        }
        for (var i = 0; i < MaxBatches; i++) _batches[i] = new StaticMeshBatch();
    }

    /// <summary>Every batch slot; draw the live ones.</summary>
    public IReadOnlyList<StaticMeshBatch> Batches => _batches;

    /// <summary>This frame's renderers outside any batch, in the world's order.</summary>
    public IReadOnlyList<MeshRenderer> Loose => _loose;

    /// <summary>
    /// Sorts this frame's renderers; call once per drawn frame. Only meshes that may be in <paramref name="view"/>
    /// join a new batch, so that the ones out of sight stay loose and can be left out; a batch stays whole when the
    /// view turns away from some of its meshes.
    /// </summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers, in ViewFrustum view)
    {
        _frameNumber++;
        _frame.Clear();
        EnsureCapacity(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var world = renderer.WorldMatrix;
            if (!_entries.TryGetValue(renderer, out var entry))
            {
                entry = _pool.Count > 0 ? _pool.Pop() : new Entry();
                entry.Reset(renderer, world);
                _entries.Add(renderer, entry);
                _tracked.Add(entry);
            }
            else if (world != entry.World || renderer.Color != entry.Color || renderer.Mesh != entry.Mesh || renderer.Surface != entry.Surface ||
                     (renderer.Scroll is not null) != entry.Scrolls)
            {
                entry.World = world;
                entry.Color = renderer.Color;
                entry.Mesh = renderer.Mesh;
                entry.Surface = renderer.Surface;
                entry.Scrolls = renderer.Scroll is not null;
                entry.StableFrames = 0;
                if (entry.Batch >= 0)
                {
                    entry.Breaks = Math.Min(entry.Breaks + 1, MaxDoublings);
                    Empty(entry.Batch);
                }
            }
            else if (entry.StableFrames < int.MaxValue) entry.StableFrames++;
            entry.SeenFrame = _frameNumber;
            _frame.Add(entry);
        }
        DropUnseen();
        FormBatches(view);
        _loose.Clear();
        for (var i = 0; i < _frame.Count; i++)
            if (_frame[i].Batch < 0) _loose.Add(_frame[i].Renderer!);
    }

    /// <summary>
    /// Grows the tables to the scene at once, and to as many renderers again (with their entries made), so that
    /// batches formed later in any mix, and the meshes that appear in play (the items a suitcase shows), grow nothing.
    /// </summary>
    private void EnsureCapacity(int renderers)
    {
        if (renderers <= _frame.Capacity) return;
        var capacity = Math.Max(2 * renderers, _frame.Capacity * 2);
        while (_pool.Count + _tracked.Count < capacity) _pool.Push(new Entry());
        _frame.Capacity = _candidates.Capacity = _loose.Capacity = capacity;
        _tracked.EnsureCapacity(capacity);
        _entries.EnsureCapacity(capacity);
        _pool.EnsureCapacity(capacity);
        foreach (var batch in _batches) batch.Members.Capacity = Math.Max(batch.Members.Capacity, capacity);
    }

    /// <summary>Forgets every renderer and empties every batch.</summary>
    public void Clear()
    {
        for (var i = 0; i < MaxBatches; i++) Empty(i);
        foreach (var entry in _tracked) Recycle(entry);
        _tracked.Clear();
        _entries.Clear();
        _frame.Clear();
        _loose.Clear();
    }

    private void DropUnseen()
    {
        for (var i = _tracked.Count - 1; i >= 0; i--)
        {
            var entry = _tracked[i];
            if (entry.SeenFrame == _frameNumber) continue;
            if (entry.Batch >= 0) Empty(entry.Batch);
            _entries.Remove(entry.Renderer!);
            _tracked[i] = _tracked[^1];
            _tracked.RemoveAt(_tracked.Count - 1);
            Recycle(entry);
        }
    }

    private void Recycle(Entry entry)
    {
        entry.Reset(null, default);
        _pool.Push(entry);
    }

    private void FormBatches(in ViewFrustum view)
    {
        _candidates.Clear();
        for (var i = 0; i < _frame.Count; i++)
        {
            var entry = _frame[i];
            if (entry.Batch >= 0 || entry.Scrolls || entry.Color.A < OpaqueAlpha || entry.StableFrames < _stableFrames << entry.Breaks) continue;
            var bounds = BoundingSphere.Of(entry.Mesh, entry.World);
            if (view.MayContain(bounds.Centre, bounds.Radius)) _candidates.Add(entry);
        }
        if (_candidates.Count == 0) return;
        if (_candidates.Count < MinBatchMeshes && !JoinSmallestBatch()) return;

        var slot = -1;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var entry = _candidates[i];
            var vertices = _vertexCounts[(int)entry.Mesh];
            if (slot < 0 || _batches[slot].VertexCount + vertices > MaxBatchVertices) slot = FreeSlot(vertices);
            if (slot < 0) return;
            entry.Batch = slot;
            _batches[slot].Add(entry, vertices, _indexCounts[(int)entry.Mesh]);
        }
    }

    /// <summary>Too few meshes for a batch of their own join the smallest batch, which is formed anew; false when there is none.</summary>
    private bool JoinSmallestBatch()
    {
        var smallest = -1;
        for (var i = 0; i < MaxBatches; i++)
            if (_batches[i].IsLive && (smallest < 0 || _batches[i].VertexCount < _batches[smallest].VertexCount)) smallest = i;
        if (smallest < 0) return false;
        _candidates.AddRange(_batches[smallest].Members);
        Empty(smallest);
        return true;
    }

    /// <summary>An empty batch; when there is none, the smallest batch is emptied so its meshes join the new one.</summary>
    private int FreeSlot(int vertices)
    {
        var smallest = -1;
        for (var i = 0; i < MaxBatches; i++)
        {
            if (!_batches[i].IsLive) return i;
            if (smallest < 0 || _batches[i].VertexCount < _batches[smallest].VertexCount) smallest = i;
        }
        if (_batches[smallest].VertexCount + vertices > MaxBatchVertices) return -1;
        _candidates.AddRange(_batches[smallest].Members);
        Empty(smallest);
        return smallest;
    }

    private void Empty(int slot)
    {
        var members = _batches[slot].Members;
        for (var i = 0; i < members.Count; i++) members[i].Batch = -1;
        _batches[slot].Clear();
    }

    internal sealed class Entry
    {
        public MeshRenderer? Renderer;
        public Matrix4x4 World;
        public Color Color;
        public PrimitiveMesh Mesh;
        public SurfaceKind Surface;
        public bool Scrolls;
        public int StableFrames;
        public int Breaks;
        public int Batch = -1;
        public int SeenFrame;

        public void Reset(MeshRenderer? renderer, in Matrix4x4 world)
        {
            Renderer = renderer;
            World = world;
            Color = renderer?.Color ?? default;
            Mesh = renderer?.Mesh ?? default;
            Surface = renderer?.Surface ?? default;
            Scrolls = renderer?.Scroll is not null;
            StableFrames = 0;
            Breaks = 0;
            Batch = -1;
        }
    }
}
