// PublisherServices: the publisher's advertising, analytics and consent services. This build ships
// none of them: initialising does nothing but count, so start-up can be checked.
namespace SiegeTide.Game.Flow;

public static class PublisherServices
{
    public static int InitializeCount { get; private set; }

    public static void Initialize() => InitializeCount++;

    internal static void ResetStatics() => InitializeCount = 0;
}
