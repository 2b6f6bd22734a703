using System.Text.Json;
using System.Text.Json.Nodes;
using Tollyhums.Engine.Core;
using Tollyhums.Race.State;

namespace Tollyhums.Customization;

/// <summary>
/// The selected bear's item catalogue, parsed from its items JSON when the customization scene is built, so it is ready
/// before the screen's first frame. It lives in that scene only and is rebuilt on every visit, from the bear selected then.
/// The first live catalogue claims <see cref="sharedInstance"/>; a later one removes its own object.
/// </summary>
public sealed class CustomizationModel : Behaviour
{
    private static CustomizationModel? s_shared;

    /// <summary>The live catalogue, or null outside the customization scene.</summary>
    public static CustomizationModel? sharedInstance
    {
        get
        {
            if (s_shared != null && (s_shared.IsDestroyed || s_shared.SceneObject.IsDestroyed)) s_shared = null;
            return s_shared;
        }
    }

    /// <summary>The selected bear's items JSON.</summary>
    public TextAsset? JsonFile;
    /// <summary>The parsed root array, kept after parsing.</summary>
    public JsonNode? _items;
    /// <summary>Every item of the file in file order; null until a file has been parsed.</summary>
    public List<ItemDataModel>? AllItems;

    protected override void Awake()
    {
        if (sharedInstance != null && sharedInstance != this)
        {
            SceneObject.DestroyImmediate(SceneObject);
            return;
        }
        s_shared = this;
        LoadSelectedBear();
        ParseData();
    }

    protected override void OnDestroy()
    {
        if (s_shared == this) s_shared = null;
    }

    public void LoadSelectedBear() => JsonFile = SettingsBehaviour.sharedInstance?.selectedBear?.itemsJson;

    public void CreateItemsModel() => ParseData();

    public void ParseData()
    {
        if (JsonFile == null) return;
        try
        {
            _items = JsonNode.Parse(JsonFile.Text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Resources.ReportOnce($"CustomizationModel: {JsonFile.Name} is not readable JSON ({e.Message})");
            _items = null;
        }
        if (_items is not JsonArray array)
        {
            if (_items != null) Resources.ReportOnce($"CustomizationModel: {JsonFile.Name} holds no array of items");
            return;
        }
        Log.Info("Number of items:" + array.Count);
        AllItems = new List<ItemDataModel>(array.Count);
        foreach (JsonNode? element in array) AllItems.Add(ItemDataModel.Create(element));
    }

    /// <summary>Headwear, dresses, eyewear and neckwear in file order (the Bear tab).</summary>
    public List<ItemDataModel> GetScrollItemsForBear() =>
        Where(i => i.category is Item_Type.headwear or Item_Type.dresses or Item_Type.eyewear or Item_Type.neckwear);

    /// <summary>Tyres, bodies and decorations in file order (the Car tab).</summary>
    public List<ItemDataModel> GetScrollItemsForVehicle() =>
        Where(i => i.category is Item_Type.tyre or Item_Type.body or Item_Type.decoration);

    public List<ItemDataModel> GetScrollItemsForType(Item_Type item_type) => Where(i => i.category == item_type);

    /// <summary>The first item in file order with this id and category, or null.</summary>
    public ItemDataModel? GetItemDataModelForIdAndType(int id, Item_Type item_type)
    {
        if (AllItems == null) return null;
        foreach (ItemDataModel i in AllItems)
            if (i.Item_Id == id && i.category == item_type) return i;
        return null;
    }

    // Without a parsed file every query answers with nothing rather than failing.
    private List<ItemDataModel> Where(Predicate<ItemDataModel> match)
    {
        var list = new List<ItemDataModel>();
        if (AllItems == null) return list;
        foreach (ItemDataModel i in AllItems)
            if (match(i)) list.Add(i);
        return list;
    }
}
