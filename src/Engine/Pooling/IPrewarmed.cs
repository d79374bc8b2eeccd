// IPrewarmed: a component that fills its own buffers when the pool makes its copy ahead of play, so
// that the first spawn of a prewarmed copy allocates nothing. Called once per copy, while it is inactive.
namespace SiegeTide.Engine.Pooling;

public interface IPrewarmed
{
    void Prewarm();
}
