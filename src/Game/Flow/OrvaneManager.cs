// OrvaneManager: the persistent singleton that initialises the publisher services at start-up, on every
// creation (a duplicate that is removing itself too).
namespace SiegeTide.Game.Flow;

public sealed class OrvaneManager : GenericSingletonClass<OrvaneManager>
{
    protected override void OnCreate()
    {
        base.OnCreate();
        PublisherServices.Initialize();
    }
}
