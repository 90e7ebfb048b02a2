namespace Playcare.Platform.Tests.Scenes.One
{
    public sealed class Twin : Component
    {
    }
}

namespace Playcare.Platform.Tests.Scenes.Two
{
    public sealed class Twin : Component
    {
    }
}

namespace Playcare.Platform.Tests.Scenes
{
    /// <summary>A contact handler for the loader's pairing check.</summary>
    public sealed class ContactProbe : Component, IContactHandler
    {
    }
}
