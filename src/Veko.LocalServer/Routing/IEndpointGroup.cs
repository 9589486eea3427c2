namespace Veko.LocalServer.Routing;

/// <summary>One group of related endpoints; adds its routes to the table.</summary>
public interface IEndpointGroup
{
    void Register(EndpointTable table);
}
