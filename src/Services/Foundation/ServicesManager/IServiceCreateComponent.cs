namespace Velgor.ServicesManagerNS;

/// <summary>Marker kept for compatibility; nothing implements it.</summary>
public interface IServiceCreateComponent
{
}
