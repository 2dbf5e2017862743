using System.Globalization;
using System.Numerics;
using Game;

/// <summary>
/// One unfinished road segment: a paintable surface with a change counter beside it. When the painted
/// share passes the threshold the finished road grows in, the surface shrinks away, the road leaves
/// the paver's layers and <see cref="onComplete"/> fires once. With road saving on, the paint is stored
/// on every change and restored at the next start.
/// </summary>
public sealed class Road : Component
{
    private const string FinishedLayer = "Default";

    [Inject] private SaveFilter _filter = null!;
    [Inject] private VictoryValidator _validator = null!;
    [Scene] private SceneObject? _completedRoad;

    /// <summary>The finished look this road grows in when done, if it has one.</summary>
    public SceneObject? CompletedRoad => _completedRoad;
    private PaintableTexture? _texture;

    /// <summary>The companion change counter: <c>count</c> texels still unpainted out of <c>total</c>. Set at the first start.</summary>
    [NonSerialized] public ChangeCounter? counter;

    [Scene] private float _minPercentage = 0.9f;

    /// <summary>The painted share past which the road is finished.</summary>
    public float MinPercentage => _minPercentage;

    /// <summary>Whether the car spawners wait for this road.</summary>
    public bool needToComplete = true;

    private bool _completed;
    private Action? _checkIfRoadCompleted;
    // Looked up at start: the frame that finishes the road has enough to do.
    private int _finishedLayer;

    /// <summary>Whether the road has passed its threshold and reported <see cref="onComplete"/>.</summary>
    public bool IsCompleted => _completed;

    /// <summary>Raised once, when the painted share first passes the threshold.</summary>
    public event Action? onComplete;

    protected override void OnEnable() => _validator.AddRoad();

    protected override void OnDisable() => _validator.RemoveRoad();

    protected override void OnStart()
    {
        _texture = GetComponent<PaintableTexture>();
        counter = GetComponent<ChangeCounter>();
        if (_texture is null || counter is null)
        {
            Log.Error($"The road '{Object.Path}' needs a PaintableTexture and a ChangeCounter beside it.");
            return;
        }
        _texture.saveName = Object.InstanceId.ToString(CultureInfo.InvariantCulture);
        _finishedLayer = Math.Max(0, Scene!.Layers.NameToLayer(FinishedLayer));
        _checkIfRoadCompleted = CheckIfRoadCompleted;
        counter.Updated += _checkIfRoadCompleted;
        if (_filter.Filter(SaveType.Roads))
        {
            _texture.saveMode = PaintSaveMode.Automatic;
            _texture.PrepareStore();
            _texture.Load();
            _texture.UpdateMaterial();
            _texture.Modified += Save;
            onComplete += _validator.AddCompletedRoad;
        }
        else
        {
            _texture.saveMode = PaintSaveMode.Manual;
        }
    }

    /// <summary>Deletes this road's stored paint.</summary>
    public void ClearData() => _texture?.DeleteStored();

    private void Save() => _texture!.Store();

    private void CheckIfRoadCompleted()
    {
        var c = counter!;
        // A counter that has counted nothing yet has no share to compare; it must not finish the road.
        if (c.total <= 0) return;
        float painted = 1f - (float)c.count / c.total;
        if (painted <= _minPercentage) return;

        Object.Layer = _finishedLayer;
        var tweens = this.Tweens();
        if (_completedRoad != null)
        {
            var t = _completedRoad.Transform;
            var s = t.LocalScale;
            t.LocalScale = new Vector3(0f, s.Y, s.Z);
            _completedRoad.SetActive(true);
            tweens.ScaleX(_completedRoad, s.X, CalmMotion.Pop(this, 0.8f)).SetEase(Ease.OutExpo);
        }
        c.Updated -= _checkIfRoadCompleted;
        tweens.Scale(Object, Vector3.Zero, 0.1f).SetDelay(CalmMotion.Pop(this, 0.8f)).SetEase(Ease.OutCubic);
        if (!_completed)
        {
            onComplete?.Invoke();
            _completed = true;
        }
    }
}
