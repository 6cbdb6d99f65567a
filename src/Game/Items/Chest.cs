using R3;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Tweening;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Weapons;

namespace Roomrise.Items;

/// <summary>
/// A chest of one of five types: set up with its type's look and hidden contents when the level is built, opened once
/// after the player has stood by it for its type's process time. The lid swings open at once and the items burst out
/// 0.3 s of real time later; the open chest stays in the level.
/// </summary>
public sealed class Chest : ChestConfigHandler, IElementSetup
{
    /// <summary>The animator trigger that opens the lid.</summary>
    public const string Open = "Open";

    /// <summary>Real seconds from the lid opening to the items bursting out.</summary>
    public const float OpenDelay = 0.3f;

    private ChestLidAnimator _chestAnimator = null!;
    private IReadOnlyList<ParticleEffect> _openChestParticles = [];
    private ChestView _chestView = null!;
    private ProcessedObject _processedObject = null!;
    private Element _element = null!;

    public ChestLidAnimator ChestAnimator
    {
        get => _chestAnimator;
        init => _chestAnimator = value;
    }

    public IReadOnlyList<ParticleEffect> OpenChestParticles
    {
        get => _openChestParticles;
        init => _openChestParticles = value;
    }

    public ChestView ChestView
    {
        get => _chestView;
        init => _chestView = value;
    }

    public ProcessedObject ProcessedObject => _processedObject;

    public void Construct(IDroppedItemsPool levelService, OpenItemsRepository openItemsRepository, ElementTypeConverter elementTypeConverter)
    {
        Bind(levelService, openItemsRepository, elementTypeConverter);
        _processedObject = GetComponent<ProcessedObject>() ?? throw new InvalidOperationException($"The chest '{GameObject.Name}' has no {nameof(ProcessedObject)} on its object.");
    }

    /// <summary>Reads the configuration of the chest's requested type, makes the contents and waits for the player.</summary>
    public void Init()
    {
        _element = GetComponent<Element>() ?? throw new InvalidOperationException($"The chest '{GameObject.Name}' has no {nameof(Element)} on its object.");
        var config = ReadConfig(_element.type);
        _chestView.ApplyView(config);
        SelectSpawnItems(config.CustomItemConfig);
        BindConfigHandlers();
        _processedObject.ProcessTime = config.ProcessTime;
        _processedObject.OnProcessCompleted.Subscribe(_ => PlayOpenAnimation());
    }

    private void PlayOpenAnimation()
    {
        _processedObject.CanProcess = false;
        // Completing ends every subscription: the chest opens once.
        _processedObject.EndProcessNotices();
        _chestAnimator.SetTrigger(Open);
        _element.MarkProcessed();
        World.Tweens.DelayedCall(OpenDelay, OpenChest, realTime: true).SetLink(GameObject);
    }

    private void OpenChest()
    {
        foreach (var effect in _openChestParticles) effect.Play();
        InvokeConfigHandlers();
    }
}
