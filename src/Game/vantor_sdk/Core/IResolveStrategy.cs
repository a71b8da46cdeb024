/*
 * Lets BindInfo obtain its object without knowing how it is made.
 */
namespace VantorSDK.Module.Core;

public interface IResolveStrategy<T>
{
    T? Resolve(IServiceLocator serviceLocator);
}
