/*
 * Pairs a service instance with the type it is registered under.
 */
namespace Velgor.ServicesManagerNS;

public readonly record struct ServiceData(Type type, IService instance);
