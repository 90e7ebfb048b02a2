namespace Playcare.App;

/// <summary>A move to a local position while switched on; see <see cref="LocalMoveHelper"/>.</summary>
public sealed class MoveHelperGen : LocalMoveHelper;
