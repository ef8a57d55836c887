using Delvora.Game.Enemies;
using Delvora.Game.Player;
using Delvora.Platform;

namespace Delvora.Game.Level;

// The companion's definition: the chosen pet of the catalogue, handed over before the pet wakes.
public partial class SpawnManager
{
    partial void givePet(int index)
    {
        var script = pet?.gameObject.GetComponent<PetScript>();
        if (script == null)
        {
            Log.Warn("the pet object has no PetScript: the pet does not follow the hero");
            return;
        }
        if (index >= hatList.pets.Length)
        {
            Log.Warn($"pet {index} is not in the catalogue of {hatList.pets.Length} pets");
            return;
        }
        var definition = Engine.Assets.LoadData<Enemie>(hatList.pets[index]);
        if (definition == null)
            return; // the asset loader has said what is wrong with the file
        definition.name = hatList.pets[index].Replace('\\', '/').Split('/')[^1];
        script.enem = definition;
    }
}
