namespace Delvora.Game.Progress;

/// <summary>The chest scene's doubled prize, granted by the "doubleChestScene" advert.</summary>
public interface IChestDoubleReward
{
    void DoubleRewardClick();
}

/// <summary>The shop's free pet, granted by the "freePet" advert.</summary>
public interface IPetShop
{
    void enablePet(int[] pets, int pet);
}
