using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// A toggle that also switches scene objects: <see cref="TransitionType.Swap"/> hides the base object and shows the
/// checked ones when on (and back when off), <see cref="TransitionType.Checked"/> keeps the base shown and switches
/// the checked ones. Every change also raises <see cref="onValueChanged2"/> with the toggle itself.
/// </summary>
public class NToggle : Toggle
{
    public enum TransitionType
    {
        None = 0,
        Checked = 1,
        Swap = 2,
    }

    public TransitionType transitionType { get; set; }

    public GameObject? baseSceneObject { get; set; }

    public List<GameObject?>? checkedSceneObjects { get; set; }

    /// <summary>Raised with (this toggle, is on) after every change.</summary>
    public event Action<NToggle, bool>? onValueChanged2;

    public object? data { get; set; }

    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.AddListener(OnExtendClicked);
    }

    public void OnExtendClicked(bool isOn)
    {
        switch (transitionType)
        {
            case TransitionType.Swap:
                baseSceneObject?.SetActive(!isOn);
                SetChecked(isOn);
                break;
            case TransitionType.Checked:
                baseSceneObject?.SetActive(true);
                SetChecked(isOn);
                break;
        }
        onValueChanged2?.Invoke(this, isOn);
    }

    private void SetChecked(bool isOn)
    {
        if (checkedSceneObjects is null)
            return;
        foreach (var go in checkedSceneObjects)
            go?.SetActive(isOn);
    }
}

/// <summary>
/// A ribbon mesh that follows a target: every trailLength / segmentCount seconds the target's x, y goes to the front
/// of a history of segmentCount + 1 points, and the mesh is rebuilt each frame as a strip of
/// <see cref="segmentWidth"/>, fading from <see cref="startColor"/> to <see cref="endColor"/>.
/// </summary>
public sealed class SkimrunTrail : Component
{
    private readonly List<Vector2> pointHistory = [];
    private MeshVertex[] vertices = [];
    private ushort[] triangles = [];
    private float updateInterval;
    private float timer;

    public Transform? target { get; set; }

    public int segmentCount { get; set; } = 20;

    public float segmentWidth { get; set; } = 0.5f;

    public float trailLength { get; set; } = 2f;

    public Color startColor { get; set; } = Color.White;

    public Color endColor { get; set; } = new(1, 1, 1, 0);

    public bool fadeOut { get; set; } = true;

    public Mesh? mesh { get; private set; }

    public MeshRenderer? meshRenderer { get; private set; }

    public IReadOnlyList<Vector2> Points => pointHistory;

    protected override void Start()
    {
        meshRenderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        meshRenderer.Material = new Material(Material.DefaultShader) { Color = Color.White };
        mesh = new Mesh(GameObject.Name + " trail");
        (GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>()).SharedMesh = mesh;
        var count = Math.Max(1, segmentCount);
        updateInterval = trailLength / count;
        var p = target is null ? Vector2.Zero : new Vector2(target.Position.X, target.Position.Y);
        pointHistory.Clear();
        for (var i = 0; i <= count; i++)
            pointHistory.Add(p);
    }

    protected override void Update() => Step(EngineTime.DeltaTime);

    /// <summary>Moves the trail on by <paramref name="deltaTime"/> seconds (nothing without a target).</summary>
    public void Step(float deltaTime)
    {
        if (target is null || mesh is null)
            return;
        timer += deltaTime;
        if (timer >= updateInterval)
        {
            timer = 0;
            pointHistory.Insert(0, new Vector2(target.Position.X, target.Position.Y));
            if (pointHistory.Count > segmentCount + 1)
                pointHistory.RemoveAt(pointHistory.Count - 1);
        }
        UpdateTrailMesh();
    }

    public void UpdateTrailMesh()
    {
        var n = pointHistory.Count;
        if (n <= 1 || mesh is null)
            return;
        if (vertices.Length < 2 * n)
            vertices = new MeshVertex[2 * n];
        if (triangles.Length < 6 * (n - 1))
            triangles = new ushort[6 * (n - 1)];
        var w = segmentWidth / 2;
        for (var i = 0; i < n; i++)
        {
            var p = pointHistory[i];
            var dir = Vector2.Zero;
            for (var j = i + 1; j < n && dir == Vector2.Zero; j++)
            {
                var d = pointHistory[j] - p;
                if (d.Length() > 1e-5f)
                    dir = Vector2.Normalize(d);
            }
            var t = (float)i / (n - 1);
            Color32 c = fadeOut ? Color.Lerp(startColor, endColor, t) : startColor;
            vertices[2 * i] = new MeshVertex(new Vector3(p.X - dir.Y * w, p.Y + dir.X * w, 0), c, new Vector2(t, 1));
            vertices[2 * i + 1] = new MeshVertex(new Vector3(p.X + dir.Y * w, p.Y - dir.X * w, 0), c, new Vector2(t, 0));
            if (i < n - 1)
            {
                var k = 6 * i;
                var b = (ushort)(2 * i);
                (triangles[k], triangles[k + 1], triangles[k + 2]) = (b, (ushort)(b + 1), (ushort)(b + 2));
                (triangles[k + 3], triangles[k + 4], triangles[k + 5]) = ((ushort)(b + 1), (ushort)(b + 3), (ushort)(b + 2));
            }
        }
        mesh.Clear();
        mesh.SetVertices(vertices.AsSpan(0, 2 * n));
        mesh.SetTriangles(triangles.AsSpan(0, 6 * (n - 1)));
    }
}
