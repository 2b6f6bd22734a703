namespace Tollyhums.Race.State;

/// <summary>
/// One customization item as the app state holds it (one per dressed category). The item catalogue defines the record's
/// content and creates every instance; the app state only keeps references, so nothing here reads its fields.
/// </summary>
public partial class ItemDataModel
{
}
