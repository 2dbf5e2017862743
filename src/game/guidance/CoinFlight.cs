using System.Numerics;

/// <summary>
/// Answers every payment at a glance: coins leave the worker on screen and fly in an arc to the coin
/// icon of the balance, which gives a little bounce as each lands. Each coin is drawn as the balance's
/// icon is (a darker rim, a face and a "$"), so one caught in mid-flight still reads as a coin rather
/// than a bare yellow disc over the ground. The coins are made once, at start,
/// as children of this full-screen object, and reused; at most a few fly at a time. Presentation only.
/// </summary>
public sealed class CoinFlight : Component
{
    private const int Pool = 8;
    private const float Arc = 0.18f, Bounce = 1.3f, BounceTime = 0.18f;

    [Scene] private Wallet _wallet = null!;
    [Scene] private Transform _worker = null!;
    [Scene] private UIRect _target = null!;
    [Scene] private float _flightTime = 0.6f;
    [Scene] private float _coinSize = 54f;
    [Scene] private Color _coinColor = new(1f, 0.84f, 0.29f);
    [Scene] private Color _rimColor = new(0.88f, 0.65f, 0.15f);
    [Scene] private Color _markColor = new(0.72f, 0.47f, 0.12f);

    // The face's share of the coin's width, and the mark's size against it, as on the balance's icon.
    private const float FaceShare = 0.76f, MarkShare = 0.6f;

    private readonly UIRect[] _coins = new UIRect[Pool];
    private readonly float[] _age = new float[Pool];
    private readonly Vector2[] _from = new Vector2[Pool];
    private Action<int>? _onAdd;
    private UIPointer _pointer = null!;
    private Vector3 _targetScale = Vector3.One;

    /// <summary>Coins in the air now.</summary>
    public int Flying
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Pool; i++) n += _age[i] >= 0f ? 1 : 0;
            return n;
        }
    }

    protected override void OnCreate()
    {
        _pointer = Context.GetSystem<UIPointer>();
        for (int i = 0; i < Pool; i++)
        {
            var coin = Scene!.CreateObject("Flying coin");
            coin.Transform.SetParent(Transform, keepWorld: false);
            var rect = coin.AddComponent<UIRect>();
            rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
            rect.sizeDelta = new Vector2(_coinSize, _coinSize);
            Disc(coin, _rimColor);
            var face = Scene.CreateObject("Coin face");
            face.Transform.SetParent(coin.Transform, keepWorld: false);
            face.AddComponent<UIRect>().sizeDelta = new Vector2(_coinSize * FaceShare, _coinSize * FaceShare);
            Disc(face, _coinColor);
            var mark = Scene.CreateObject("Coin mark");
            mark.Transform.SetParent(face.Transform, keepWorld: false);
            mark.AddComponent<UIRect>().sizeDelta = new Vector2(_coinSize, _coinSize);
            var label = mark.AddComponent<TextLabel>();
            label.Text = "$";
            label.fontSize = _coinSize * FaceShare * MarkShare;
            label.color = _markColor;
            label.bold = true;
            coin.SetActive(false);
            _coins[i] = rect;
            _age[i] = -1f;
        }
    }

    private static void Disc(SceneObject owner, Color color)
    {
        var image = owner.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        image.color = color;
        image.raycastTarget = false;
    }

    protected override void OnEnable()
    {
        _onAdd ??= Launch;
        if (_wallet != null) _wallet.OnMoneyAdd += _onAdd;
    }

    protected override void OnDisable()
    {
        if (_wallet != null && _onAdd != null) _wallet.OnMoneyAdd -= _onAdd;
    }

    protected override void OnStart()
    {
        if (_target != null) _targetScale = _target.Transform.LocalScale;
    }

    private void Launch(int amount)
    {
        if (amount <= 0 || _worker is null || Scene is null) return;
        int free = Array.IndexOf(_age, -1f);
        if (free < 0) return;
        var screen = _pointer.ScreenSize;
        if (Camera.Main(Scene) is not { } camera || !camera.WorldToScreen(_worker.Position + new Vector3(0f, 1.6f, 0f), screen, out var at)) return;
        _from[free] = at;
        _age[free] = 0f;
        _coins[free].Object.SetActive(true);
        Place(free, screen);
    }

    protected override void OnFrame()
    {
        if (_target is null) return;
        var screen = _pointer.ScreenSize;
        for (int i = 0; i < Pool; i++)
        {
            if (_age[i] < 0f) continue;
            _age[i] += Time.DeltaTime / MathF.Max(_flightTime, 0.05f);
            if (_age[i] >= 1f)
            {
                _age[i] = -1f;
                _coins[i].Object.SetActive(false);
                Land();
                continue;
            }
            Place(i, screen);
        }
    }

    // Along an arc bowed to one side of the straight way, quickening towards the counter; canvas units from the top left.
    private void Place(int i, Vector2 screen)
    {
        float t = _age[i];
        float eased = t * t * (3f - 2f * t);
        var to = UILayout.ScreenRectOf(_target.Object, screen).Center;
        var from = _from[i];
        var p = Vector2.Lerp(from, to, eased);
        var way = to - from;
        p += new Vector2(way.Y, -way.X) * (MathF.Sin(t * MathF.PI) * Arc);
        float scale = UILayout.ScaleOf(Object, screen);
        if (scale <= 0f) return;
        _coins[i].anchoredPosition = new Vector2(p.X / scale, -p.Y / scale);
        // Scaled as a whole, so that the face and the mark shrink with the rim.
        _coins[i].Transform.LocalScale = new Vector3(1f - 0.35f * eased);
    }

    private void Land()
    {
        var icon = _target.Object;
        var tweens = this.Tweens();
        tweens.Cancel(icon);
        icon.Transform.LocalScale = _targetScale * Bounce;
        tweens.Scale(icon, _targetScale, BounceTime).SetEase(Ease.OutCubic);
    }
}
