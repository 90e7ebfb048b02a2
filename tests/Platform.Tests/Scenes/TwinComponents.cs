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
