namespace Playcare.App;

/// <summary>A move to a local position while switched on, exactly as <see cref="MoveHelperGen"/>; see <see cref="LocalMoveHelper"/>.</summary>
public sealed class MoveHelperGenZ : LocalMoveHelper;
