namespace Varnelo;

/// <summary>Base of the curve-drawn scenery effects.</summary>
public class EntityEnvironmentMathematics : EntityStatic
{
}
