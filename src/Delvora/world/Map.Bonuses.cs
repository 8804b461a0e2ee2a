using System.Numerics;
using Delvora.Engine.Scene;
using Delvora.Frame;

namespace Delvora.World;

/// <summary>Map-wide bonuses: each step is spread over a delay in game time and scheduled on the map.</summary>
public partial class Map
{
    /// <summary>Shows the thunder effect on a column for 0.7 s; mines nothing.</summary>
    public void Thunder(Cube c)
    {
        if (!c.IsAlive() || fxThunder is null)
        {
            return;
        }

        var fx = Scene!.Instantiate(fxThunder, Transform, c.Transform.Position, fxThunder.Transform.LocalRotation);
        InvokeCallback(0.7f, () => Scene?.Destroy(fx), false);
    }

    /// <summary>Strikes about a third of the columns (times <paramref name="strength"/>), each at a random moment
    /// within <paramref name="delay"/>, emptying them 0.2 s after the strike.</summary>
    public void BonusThunder(float delay, float strength = 1f)
    {
        var random = Random;
        foreach (var c in GetCubes())
        {
            if (random.Next(3) != 0 || Skips(strength))
            {
                continue;
            }

            var cube = c;
            InvokeCallback(random.Range(0f, delay), () =>
            {
                if (!cube.IsAlive())
                {
                    return;
                }

                Thunder(cube);
                InvokeCallback(0.2f, () =>
                {
                    if (cube.IsAlive())
                    {
                        var coins = cube.MineDeep(cube.GetMaxCoins());
                        voxelModel?.AddCoins(coins, cube.GetPosHeight());
                    }
                }, false);
            }, false);
        }
    }

    /// <summary>Cuts every column above half the tallest height down to that height; at a lower
    /// <paramref name="strength"/>, that share of them.</summary>
    public void BonusSkyBreaker(float delay, float strength = 1f)
    {
        var random = Random;
        var cubes = GetCubes();
        var max = 0;
        foreach (var c in cubes)
        {
            max = Math.Max(max, c.Height);
        }

        var cut = max / 2;
        var bv = Cube.BlockValue();
        foreach (var c in cubes)
        {
            if (c.Height <= cut || Skips(strength))
            {
                continue;
            }

            var cube = c;
            InvokeCallback(random.Range(0f, delay), () =>
            {
                if (!cube.IsAlive())
                {
                    return;
                }

                if (random.Next(4) == 0 && fxCollapse is not null)
                {
                    Scene!.Instantiate(fxCollapse, Transform, cube.Transform.Position + new Vector3(0, cube.Height, 0),
                        fxCollapse.Transform.LocalRotation);
                }

                if (cube.Height > cut)
                {
                    var value = Cube.Worth(cube.Height - cut, bv);
                    var coins = cube.MineDeep(value);
                    voxelModel?.AddCoins(coins, cube.GetPosHeight());
                }
            }, false);
        }
    }

    /// <summary>Takes one block from every column (at a lower <paramref name="strength"/>, from that share of them),
    /// each at a random moment within <paramref name="delay"/>.</summary>
    public void BonusEarthBreaker(float delay, float strength = 1f)
    {
        var random = Random;
        var bv = Cube.BlockValue();
        foreach (var c in GetCubes())
        {
            if (Skips(strength))
            {
                continue;
            }

            var cube = c;
            InvokeCallback(random.Range(0f, delay), () =>
            {
                if (!cube.IsAlive())
                {
                    return;
                }

                if (random.Next(30) == 0 && fxSeism is not null)
                {
                    Scene!.Instantiate(fxSeism, Transform, cube.Transform.Position, fxSeism.Transform.LocalRotation);
                }

                var coins = cube.MineDeep(bv);
                voxelModel?.AddCoins(coins, cube.GetPosHeight());
            }, false);
        }
    }

    /// <summary>Copies every worker (copies included; at a lower <paramref name="strength"/>, that share of them), each
    /// within 2 s; the copies start empty and idle.</summary>
    public void BonusDoubleCharacters(float strength = 1f)
    {
        var random = Random;
        foreach (var w in GetCharacters())
        {
            if (Skips(strength))
            {
                continue;
            }

            var worker = w;
            InvokeCallback(random.Range(0f, 2f), () =>
            {
                if (!worker.IsAlive() || _workforce is null)
                {
                    return;
                }

                var copy = Scene!.Instantiate(worker, _workforce.Container.Transform);
                if (copy.navMeshAgent is not null)
                {
                    copy.navMeshAgent.Transform.LocalPosition = Vector3.Zero;
                }

                copy.Reset();
                copy.SetCopy();
            }, false);
        }
    }

    public void BonusDoubleCharactersEnd()
    {
        foreach (var w in GetCharacters())
        {
            if (w.isCopy)
            {
                Scene?.Destroy(w.GameObject);
            }
        }
    }

    /// <summary>Whether a bonus at <paramref name="strength"/> leaves this column or worker out. A bonus at full
    /// strength draws nothing, so its random course is the same as ever.</summary>
    private bool Skips(float strength) => strength < 1f && Random.Range(0f, 1f) >= strength;
}
