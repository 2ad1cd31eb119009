namespace Shatterfield.Bench.Scene;

/// <summary>The same per-frame work behind an interface, to tell the cost of a virtual call from the engine's own.</summary>
public interface ICounted
{
    void Step();
}
