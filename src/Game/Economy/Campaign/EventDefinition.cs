/*
 * Adds a name, icon and description to a campaign, and requires the name before it runs the
 * campaign's own checks.
 */
namespace Korvessa.Game;

/// <summary>A campaign for a limited event.</summary>
public sealed class EventDefinition : CampaignDefinition
{
    public string EventName = "";
    public string Icon = "";
    public string Description = "";

    public override void Validate(DesignerValidation v)
    {
        v.Require(!string.IsNullOrWhiteSpace(EventName), nameof(EventName), "must not be empty");
        base.Validate(v);
    }
}
