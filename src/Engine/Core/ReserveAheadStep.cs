namespace DuskRaid.Engine;

/// <summary>
/// Makes room for the level's play once, at the end of its first frame, when every part that readies copies as it
/// starts (pools, spare soldiers, kits, pieces) has done so: see <see cref="World.ReserveAhead"/>. Then it is done.
/// </summary>
public sealed class ReserveAheadStep : Component
{
    protected override void OnLateFrame()
    {
        Enabled = false;
        World.ReserveAhead();
    }
}
