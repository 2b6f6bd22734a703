using System.Globalization;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.UI;
using Tollyhums.Race.Pickups;
using Tollyhums.Race.State;
using Tollyhums.Race.Vehicles;

namespace Tollyhums.Race.Hud;

/// <summary>
/// The race HUD: one counter per collectable kind of the selected bear's course (all stars share one counter) and the
/// super-jump bar. Counters of kinds the course does not offer stay hidden. The bar is half transparent and unusable
/// until <see cref="delayToActivateSuperJump"/> seconds into the race and whenever no super jump is left.
/// </summary>
public sealed class HUDObjects : Behaviour, ISuperJumpHud, IPickupHud
{
    public const float InactiveAlpha = 0.5f;

    /// <summary>Shows the number of super jumps left.</summary>
    public Slider? superJumpCount;

    public Text? starsCountLabel, cherriesCountLabel, diamondsCountLabel, gemsCountLabel, milkshakesCountLabel,
        seashellsCountLabel, acornsCountLabel, cupcakesCountLabel, icecreamsCountLabel, balloonsCountLabel,
        soccerballsCountLabel, toyhammersCountLabel, teddybearsCountLabel;

    /// <summary>The HUD canvas's rectangle: parent and size for the flying copies.</summary>
    public RectTransform? hudCanvasTransform;
    RectTransform? IPickupHud.CanvasTransform => hudCanvasTransform;

    // The counters' roots (hidden until the course offers their kind), also where flying copies land.
    public RectTransform? starTransform, cherryTransform, diamondTransform, gemTransform, milkshakeTransform,
        seashellTransform, acornTransform, cupcakeTransform, icecreamTransform, balloonTransform, soccerballTransform,
        toyhammerTransform, teddybearTransform;

    /// <summary>The super-jump bar's pictures (everything under the slider's parent), found at start.</summary>
    public List<Image> superJumpImageComponents = new();
    /// <summary>Seconds counted while the bar is inactive; never reset.</summary>
    public float time;
    public float delayToActivateSuperJump = 10f;
    /// <summary>Whether the bar may be used now (read by the vehicle's super jump).</summary>
    public bool isSuperJumpBarActive { get; set; }

    /// <summary>Optional: the number of super jumps left written beside the bar.</summary>
    public Text? superJumpCountLabel;

    protected override void Start()
    {
        BearSelectionModel? bear = SettingsBehaviour.sharedInstance?.selectedBear;
        if (bear != null)
            foreach (CollectableObjectType type in bear.collectableObjectTypes)
                CounterTransform(type)?.SceneObject.SetActive(true);

        superJumpImageComponents.Clear();
        if (superJumpCount != null)
        {
            SceneObject barRoot = superJumpCount.SceneObject.Parent ?? superJumpCount.SceneObject;
            barRoot.GetComponentsInChildren(superJumpImageComponents, true);
        }
        UpdateSuperJumpCount(CurrentSuperJumps);
        MakeSuperJumpBarInactive();
    }

    protected override void Update()
    {
        if (isSuperJumpBarActive) return;
        if (time > delayToActivateSuperJump && CurrentSuperJumps > 0) ActivateSuperJumpBar();
        time += Time.DeltaTime;
    }

    private static int CurrentSuperJumps => SuperJumpController.instance?.superJumpCount ?? 0;

    /// <summary>Writes <paramref name="count"/> into the kind's counter (stars of every colour share the star counter).</summary>
    public void UpdateObjectCount(CollectableObjectType type, int count)
    {
        Text? label = CountLabel(type);
        if (label == null) return;
        label.Value = Number(count);
        // Three digits at the counter's own size reach into its icon: from 100 on they are drawn a little smaller.
        if (!_authoredSizes.TryGetValue(label, out float size)) _authoredSizes[label] = size = label.FontSize;
        label.FontSize = count >= 100 ? size * ThreeDigitScale : size;
    }

    // The counters' numbers, made once: a pickup mid-race allocates no text.
    private static readonly string[] s_numbers = Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string Number(int n) => n >= 0 && n < s_numbers.Length ? s_numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>How much smaller a counter draws numbers of three digits or more.</summary>
    public const float ThreeDigitScale = 0.82f;
    // Room for every counter: the first pickup of each kind falls mid-race.
    private readonly Dictionary<Text, float> _authoredSizes = new(16);

    /// <summary>Shows the super-jump counter's current value.</summary>
    public void UpdateSuperJumpCount() => UpdateSuperJumpCount(CurrentSuperJumps);

    public void UpdateSuperJumpCount(int count)
    {
        if (superJumpCount != null) superJumpCount.Value = count;
        if (superJumpCountLabel != null) superJumpCountLabel.Value = Number(System.Math.Max(0, count));
        if (count <= 0) MakeSuperJumpBarInactive();
    }

    public void MakeSuperJumpBarInactive()
    {
        SetBarAlpha(InactiveAlpha);
        isSuperJumpBarActive = false;
    }

    public void ActivateSuperJumpBar()
    {
        SetBarAlpha(1f);
        isSuperJumpBarActive = true;
    }

    private void SetBarAlpha(float alpha)
    {
        for (int i = 0; i < superJumpImageComponents.Count; i++)
        {
            Image img = superJumpImageComponents[i];
            if (img == null) continue;
            Color c = img.Color;
            c.A = alpha;
            img.Color = c;
        }
        if (superJumpCountLabel != null)
        {
            Color c = superJumpCountLabel.Color;
            c.A = alpha;
            superJumpCountLabel.Color = c;
        }
    }

    /// <summary>The counter a kind is shown on; none for values outside the fifteen kinds.</summary>
    public RectTransform? CounterTransform(CollectableObjectType type) => type switch
    {
        CollectableObjectType.StarYellow or CollectableObjectType.StarRed or CollectableObjectType.StarGreen => starTransform,
        CollectableObjectType.Cherry => cherryTransform,
        CollectableObjectType.Diamond => diamondTransform,
        CollectableObjectType.Gem => gemTransform,
        CollectableObjectType.Milkshake => milkshakeTransform,
        CollectableObjectType.Seashell => seashellTransform,
        CollectableObjectType.Acorn => acornTransform,
        CollectableObjectType.Cupcake => cupcakeTransform,
        CollectableObjectType.Icecream => icecreamTransform,
        CollectableObjectType.Balloon => balloonTransform,
        CollectableObjectType.Soccerball => soccerballTransform,
        CollectableObjectType.ToyHammer => toyhammerTransform,
        CollectableObjectType.TeddyBear => teddybearTransform,
        _ => null,
    };

    public Text? CountLabel(CollectableObjectType type) => type switch
    {
        CollectableObjectType.StarYellow or CollectableObjectType.StarRed or CollectableObjectType.StarGreen => starsCountLabel,
        CollectableObjectType.Cherry => cherriesCountLabel,
        CollectableObjectType.Diamond => diamondsCountLabel,
        CollectableObjectType.Gem => gemsCountLabel,
        CollectableObjectType.Milkshake => milkshakesCountLabel,
        CollectableObjectType.Seashell => seashellsCountLabel,
        CollectableObjectType.Acorn => acornsCountLabel,
        CollectableObjectType.Cupcake => cupcakesCountLabel,
        CollectableObjectType.Icecream => icecreamsCountLabel,
        CollectableObjectType.Balloon => balloonsCountLabel,
        CollectableObjectType.Soccerball => soccerballsCountLabel,
        CollectableObjectType.ToyHammer => toyhammersCountLabel,
        CollectableObjectType.TeddyBear => teddybearsCountLabel,
        _ => null,
    };

    /// <summary>Sets a counter's root and label (used by the layout that builds the HUD).</summary>
    public void SetCounter(CollectableObjectType type, RectTransform root, Text label)
    {
        switch (type)
        {
            case CollectableObjectType.StarYellow or CollectableObjectType.StarRed or CollectableObjectType.StarGreen: starTransform = root; starsCountLabel = label; break;
            case CollectableObjectType.Cherry: cherryTransform = root; cherriesCountLabel = label; break;
            case CollectableObjectType.Diamond: diamondTransform = root; diamondsCountLabel = label; break;
            case CollectableObjectType.Gem: gemTransform = root; gemsCountLabel = label; break;
            case CollectableObjectType.Milkshake: milkshakeTransform = root; milkshakesCountLabel = label; break;
            case CollectableObjectType.Seashell: seashellTransform = root; seashellsCountLabel = label; break;
            case CollectableObjectType.Acorn: acornTransform = root; acornsCountLabel = label; break;
            case CollectableObjectType.Cupcake: cupcakeTransform = root; cupcakesCountLabel = label; break;
            case CollectableObjectType.Icecream: icecreamTransform = root; icecreamsCountLabel = label; break;
            case CollectableObjectType.Balloon: balloonTransform = root; balloonsCountLabel = label; break;
            case CollectableObjectType.Soccerball: soccerballTransform = root; soccerballsCountLabel = label; break;
            case CollectableObjectType.ToyHammer: toyhammerTransform = root; toyhammersCountLabel = label; break;
            case CollectableObjectType.TeddyBear: teddybearTransform = root; teddybearsCountLabel = label; break;
        }
    }
}
