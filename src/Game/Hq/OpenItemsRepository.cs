/*
 * Declares the sealed type that market tables hold as their record of owned weapons.
 */
namespace Roomrise.Hq;

public sealed class OpenItemsRepository;
