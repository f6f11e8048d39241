using System.Numerics;
using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// Creates the off-screen stages that render a chest, soldier, power-up or currency for a popup, ten units
/// apart so that no booth's camera sees another's item, and destroys one when its popup lets go of its texture.
/// </summary>
public sealed class BoothManager : Behaviour
{
    public const float BoothSpacing = 10f;
    public const int BoothPlaces = 30;
    public const int DepthBits = 16, Samples = 4;

    private static BoothManager? _instance;
    private readonly List<BoothBase> _activeBooths = [];
    private short _iterator;

    public Template? ChestBoothTemplate, UnitBoothTemplate, PowerUpBoothTemplate, CurrencyBoothTemplate;

    public static BoothManager? Instance => _instance;

    /// <summary>The live booths, oldest first.</summary>
    public IReadOnlyList<BoothBase> ActiveBooths => _activeBooths;

    protected override void Awake()
    {
        _instance = this;
        ChestBoothTemplate ??= BoothStages.Chest;
        UnitBoothTemplate ??= BoothStages.Unit;
        PowerUpBoothTemplate ??= BoothStages.PowerUp;
        CurrencyBoothTemplate ??= BoothStages.Currency;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>A booth of the chest's 3D model; none when the chest names no model the game can build.</summary>
    public (RenderTexture Texture, ChestBooth Booth)? GetBoothAndTexture(ChestDefinition chest, int resolution)
    {
        if (ChestModel(chest) is not { } model)
        {
            Log.Error("Chest " + chest.ID + " has no 3D model \"" + chest.ChestPrefab + "\": it is shown without one");
            return null;
        }

        return Create<ChestBooth, Chest>(ChestBoothTemplate, parent => model.Instantiate<Chest>(parent), resolution);
    }

    public (RenderTexture Texture, PowerUpBooth Booth) GetBoothAndTexture(PowerUpTemplate powerUp, int resolution) =>
        Create<PowerUpBooth, PowerUp>(PowerUpBoothTemplate, parent => PowerUp.Create(powerUp, parent), resolution);

    /// <summary>A booth of the soldier, shown at <paramref name="level"/>.</summary>
    public (RenderTexture Texture, UnitBooth Booth) GetBoothAndTexture(PlayerUnitData unit, int level, int resolution)
    {
        var pair = Create<UnitBooth, PlayerUnit>(UnitBoothTemplate, parent => SoldierFactory.Create(unit, parent), resolution);
        pair.Booth.Item?.SetBoothVisual(Math.Max(1, level));
        return pair;
    }

    /// <summary>A booth of a currency's 3D visual, built by <paramref name="currency"/>.</summary>
    public (RenderTexture Texture, CurrencyBooth Booth) GetBoothAndTexture(Template currency, int resolution) =>
        Create<CurrencyBooth, CurrencyVisual>(CurrencyBoothTemplate, parent => currency.Instantiate<CurrencyVisual>(parent), resolution);

    /// <summary>Destroys the booth that renders into <paramref name="tex"/>; a texture no booth holds is ignored.</summary>
    public void ReleaseBooth(RenderTexture? tex)
    {
        if (tex is null) return;
        var index = _activeBooths.FindIndex(b => ReferenceEquals(b.RenderTexture, tex));
        if (index < 0) return;
        var booth = _activeBooths[index];
        _activeBooths.RemoveAt(index);
        if (Exists(booth)) Destroy(booth.sceneObject);
    }

    private (RenderTexture Texture, TBooth Booth) Create<TBooth, TItem>(Template? template, Func<Transform, TItem> createItem, int resolution)
        where TBooth : Booth<TItem> where TItem : Behaviour
    {
        // Raylib's render textures are 8 bits per channel with alpha; the host draws them with one sample.
        var texture = new RenderTexture(resolution, resolution, DepthBits) { name = typeof(TBooth).Name, antiAliasing = Samples };
        var booth = (template ?? throw new InvalidOperationException("BoothManager has no " + typeof(TBooth).Name + " template"))
            .Instantiate<TBooth>(transform);
        // The counter is 16 bits: past its top it wraps to negative, and the places still repeat every 30 booths.
        booth.transform.position += Vector3.UnitX * ((_iterator % BoothPlaces + BoothPlaces) % BoothPlaces * BoothSpacing);
        _iterator = unchecked((short)(_iterator + 1));
        _activeBooths.Add(booth);
        booth.Init(texture, createItem);
        return (texture, booth);
    }

    // The chest models are built from the deck the first time one is asked for.
    private static Template? ChestModel(ChestDefinition chest)
    {
        if (string.IsNullOrEmpty(chest.ChestPrefab)) return null;
        if (!Templates.Contains(chest.ChestPrefab) && GameController.Instance?.CurrentDeck is { } deck) ChestModels.Register(deck);
        return Templates.TryGet(chest.ChestPrefab, out var model) ? model : null;
    }
}
