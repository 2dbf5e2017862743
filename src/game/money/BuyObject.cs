using System.Collections;
using System.Globalization;
using System.Numerics;

/// <summary>
/// A buy zone on the ground: a cost label and sprites over a wallet zone. A worker who stands in it for
/// <see cref="BuyDelay"/> seconds with the money pays <see cref="cost"/>, and the zone reveals what it sells
/// and removes itself. The bought mark sits in the companion <see cref="SaveInPrefs"/>, so a zone bought in an
/// earlier run unlocks at creation, without charging and without <see cref="OnBuy"/>. Main thread only.
/// </summary>
public class BuyObject : Component
{
    /// <summary>How long the worker stands in a plain zone before it charges.</summary>
    public const float BuyDelay = 1.2f;

    private const float SpritesBackTime = 0.1f;
    private const float RevealTime = 0.4f;
    private const float SpritesAwayTime = 0.5f;

    protected SaveInPrefs _save = null!;
    [Scene] private TriggerObject? _trigger;
    [Scene] private List<SceneObject> _sellingObjects = new();
    [Scene] private TextLabel? _costText;
    [Scene] private SceneObject? _sprites;
    [Scene] private int _cost;
    protected Routine? _buying;
    protected int _scalingId;

    // The handler attached to the slot's OnLoad, kept so the when-destroyed step can detach whichever the
    // zone or its subclass attached.
    protected Action? _onLoad;
    private Action<Component>? _onTriggerStart;
    private Action? _onTriggerEnd;
    // The buy routine starts at every entry: its handle and its body are made once.
    private RoutineLoop? _buyLoop;
    private Wallet? _buyer;

    /// <summary>Raised with the zone when it is bought, before its objects are revealed; never for a zone restored as bought.</summary>
    public event Action<BuyObject>? OnBuy;

    /// <summary>The price (scene key "_cost").</summary>
    public int cost
    {
        get => _cost;
        protected set => _cost = value;
    }

    /// <summary>The zone's trigger: the one set in the scene, else the one on the zone's own object (found at creation).</summary>
    public TriggerObject? Trigger => _trigger;

    /// <summary>What is still to pay before the zone is bought; the whole cost for a plain zone.</summary>
    public virtual int RemainingCost => _cost;

    /// <summary>What the zone reveals when bought, in order.</summary>
    public IReadOnlyList<SceneObject> SellingObjects => _sellingObjects;

    protected TextLabel? CostText => _costText;

    protected override void OnCreate()
    {
        FindComponents();
        UpdateCostText();
        _onLoad = Unlock;
        if (_save is null) return;
        _save.OnLoad += _onLoad;
        _save.Load();
    }

    protected override void OnDestroy()
    {
        if (_save != null && _onLoad != null) _save.OnLoad -= _onLoad;
        if (_trigger != null)
        {
            if (_onTriggerStart != null) _trigger.OnTriggerStart -= _onTriggerStart;
            if (_onTriggerEnd != null) _trigger.OnTriggerEnd -= _onTriggerEnd;
        }
    }

    /// <summary>At creation: finds the slot and, when none is set, the zone's own trigger, and listens to the trigger.</summary>
    protected void FindComponents()
    {
        _buying ??= IdleRoutine();
        _buyLoop ??= new RoutineLoop(TryBuy);
        _save = GetComponent<SaveInPrefs>()!;
        if (_save is null) Log.Error($"{GetType().Name} on '{Object.Path}' has no SaveInPrefs beside it; its purchase will not be kept.");
        _trigger ??= GetComponent<TriggerObject>();
        if (_trigger is null)
        {
            Log.Error($"{GetType().Name} on '{Object.Path}' has no trigger: set _trigger or put a WalletTrigger on its object.");
            return;
        }
        _onTriggerStart = TriggerEnter;
        _onTriggerEnd = TriggerExit;
        _trigger.OnTriggerStart += _onTriggerStart;
        _trigger.OnTriggerEnd += _onTriggerEnd;
    }

    /// <summary>The trigger reported an entry; only a worker's <see cref="Wallet"/> can buy.</summary>
    protected virtual void TriggerEnter(Component other)
    {
        if (other is Wallet wallet) OnPlayerEnter(wallet);
    }

    /// <summary>The worker entered: charges after <see cref="BuyDelay"/> seconds, shrinking the sprites meanwhile when it can pay.</summary>
    protected virtual void OnPlayerEnter(Wallet wallet)
    {
        _buyer = wallet;
        _buying = RestartRoutine(_buying, (_buyLoop ??= new RoutineLoop(TryBuy)).Restart(BuyDelay));
        if (wallet.MoneyValue >= cost && _sprites != null)
            _scalingId = this.Tweens().Scale(_sprites, Vector3.Zero, BuyDelay).SetEase(Ease.InCubic).Id;
    }

    protected virtual void TriggerExit() => OnPlayerExit();

    /// <summary>The worker left: the purchase is abandoned and the sprites grow back over 0.1 s.</summary>
    protected virtual void OnPlayerExit()
    {
        StopRoutine(_buying);
        if (_sprites is null) return;
        var tweens = this.Tweens();
        tweens.Cancel(_scalingId);
        tweens.Scale(_sprites, Vector3.One, SpritesBackTime);
    }

    // After the delay, one try per entry: a worker who cannot pay then has to step out and in again.
    private bool TryBuy()
    {
        if (_buyer is not { } wallet || !wallet.Buy(cost)) return false;
        _save?.Save();
        Buy();
        return false;
    }

    /// <summary>Raises <see cref="OnBuy"/>, reveals the selling objects under the zone's parent, and removes the zone.</summary>
    protected void Buy()
    {
        this.PlaySound(SoundEffect.PurchaseChime);
        OnBuy?.Invoke(this);
        Reveal();
        Destroy();
    }

    /// <summary>
    /// Raises <see cref="OnBuy"/>, grows each selling object in from nothing over 0.4 s under the zone's parent,
    /// and shrinks the sprites away over 0.5 s, removing the zone when they are gone.
    /// </summary>
    protected void BuyWithAnimation()
    {
        this.PlaySound(SoundEffect.PurchaseChime);
        OnBuy?.Invoke(this);
        var tweens = this.Tweens();
        var parent = Transform.Parent;
        foreach (var selling in _sellingObjects)
        {
            if (selling is null) continue;
            tweens.GrowIn(selling, RevealTime).SetEase(Ease.OutCubic);
            selling.Transform.SetParent(parent);
        }
        if (_sprites is null || _sprites.IsDestroyPending)
        {
            Destroy();
            return;
        }
        _scalingId = tweens.Scale(_sprites, Vector3.Zero, SpritesAwayTime).SetEase(Ease.InCubic).SetOnComplete(Destroy).Id;
    }

    /// <summary>As <see cref="Buy"/>, without <see cref="OnBuy"/>: restores a zone bought in an earlier run.</summary>
    public virtual void Unlock()
    {
        Reveal();
        Destroy();
    }

    /// <summary>Removes the zone's scene object.</summary>
    protected void Destroy()
    {
        if (!Object.IsDestroyPending) Destroy(Object);
    }

    /// <summary>Writes <see cref="cost"/> to the cost label.</summary>
    public void UpdateCostText() => WriteCost(_costText, _cost);

    /// <summary>Flips each selling object between active and inactive.</summary>
    public void UpdateSellingObjectState()
    {
        foreach (var selling in _sellingObjects)
            selling?.SetActive(!selling.ActiveInHierarchy);
    }

    public void ActivateSellingObjects(bool state)
    {
        foreach (var selling in _sellingObjects) selling?.SetActive(state);
    }

    private void Reveal()
    {
        var parent = Transform.Parent;
        foreach (var selling in _sellingObjects)
        {
            if (selling is null) continue;
            selling.SetActive(true);
            // Moved out so that it outlives the zone.
            selling.Transform.SetParent(parent);
        }
    }

    /// <summary>
    /// Writes <paramref name="count"/> in the zones' cost format: plain below 1000, else thousands as a whole
    /// number (halves up) and "K" (1500 → 2K), into the label's own buffer, so a changing cost makes no garbage.
    /// </summary>
    protected static void WriteCost(TextLabel? label, int count)
    {
        if (label is null) return;
        Span<char> buffer = stackalloc char[24];
        int length;
        if (count < 1000)
        {
            count.TryFormat(buffer, out length, default, CultureInfo.InvariantCulture);
        }
        else
        {
            ((float)count / 1000f).TryFormat(buffer, out length, "#", CultureInfo.InvariantCulture);
            buffer[length++] = 'K';
        }
        var text = buffer[..length];
        if (!text.SequenceEqual(label.Shown.Span)) label.SetText(text);
    }
}
