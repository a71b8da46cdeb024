using System.Numerics;
using Fletchline.Engine;

public sealed partial class GunChanger
{
    // How many bows of each tier are cloned ahead: a run's tier changes are one bow at a time, and a
    // level may come to the same tier three times (a gate's upgrade, then two pickups of that tier in
    // the shoot-out). A rebuild past the stock clones its bow as before.
    private const int StockPerTier = 3;

    private readonly List<(SceneObject Template, SceneObject Copy)> _stock = new();
    private readonly List<SceneObject> _readmitting = new(1);
    private SceneObject? _stockHolder;

    /// <summary>Bows cloned ahead and not taken yet.</summary>
    public int StockedBowCount => _stock.Count;

    // The bows a rebuild may need are cloned while the scene loads, so a tier change in the run clones
    // nothing: each copy waits, switched off under a hidden holder, with no creation step run yet.
    protected override void OnStart() => StockBows();

    private void StockBows()
    {
        var merge = Singleton<MergeGunController>.I;
        if (merge == null || merge.mergeGuns.Count == 0)
        {
            return;
        }

        if (_stockHolder == null)
        {
            // At the origin, unturned and unscaled, so a copy's pose under it is its pose in the world.
            _stockHolder = new SceneObject(SceneObject.Name + " bows");
            _stockHolder.SetActive(false);
        }

        for (int i = 0; i < merge.mergeGuns.Count; i++)
        {
            var template = merge.mergeGuns[i]?.prefab;
            if (template == null || template.GetComponent<PlayerGun>() == null)
            {
                continue;
            }

            for (int k = 0; k < StockPerTier; k++)
            {
                var copy = Instantiate(template, _stockHolder.Transform);
                copy.SetActive(false);
                copy.GetComponent<PlayerGun>()?.MakeRoomAhead();
                _stock.Add((template, copy));
            }
        }
    }

    /// <summary>
    /// A bow of <paramref name="template"/> at the pose given, as a new clone made now: a copy cloned
    /// ahead when one is left (it joins the scene's update order at this moment, then is created and
    /// enabled), else a new clone.
    /// </summary>
    private SceneObject CloneBow(SceneObject template, Vector3 position, Quaternion rotation)
    {
        for (int i = 0; i < _stock.Count; i++)
        {
            var (stocked, copy) = _stock[i];
            if (!ReferenceEquals(stocked, template))
            {
                continue;
            }

            _stock.RemoveAt(i);
            if (copy == null)
            {
                break;
            }

            copy.Transform.SetParent(null, false);
            _readmitting.Add(copy);
            Scenes.Readmit(_readmitting);
            _readmitting.Clear();
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            copy.SetActive(true);
            return copy;
        }

        return Instantiate(template, position, rotation);
    }

    protected override void OnDestroyed()
    {
        if (_stockHolder != null)
        {
            Destroy(_stockHolder);
            _stockHolder = null;
        }

        _stock.Clear();
    }
}
