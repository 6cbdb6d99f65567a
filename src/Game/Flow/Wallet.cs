/*
 * Declares a memberless class that MainInstaller registers as a single instance.
 */
namespace Roomrise.Flow;

public sealed class Wallet;
