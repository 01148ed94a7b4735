/*
 * Finds the room's entry in the project model's contract dictionary and sets its working flag.
 */
using Engine.Core;
using Foundation.Architecture;
using Game.Core.Models;

namespace Game.Core.Commands;

/// <summary>Marks a room's contract as working. Nothing sends it.</summary>
public sealed class StartWorkProjectCmd(int roomId) : AbstractCommand
{
    private readonly int _roomId = roomId;

    protected override void OnExecute()
    {
        // A room without an entry only logs an error; no contract is created.
        if (this.GetModel<ProjectModel>()!.ProjectContractDataDic.TryGetValue(_roomId, out var contract)) contract.isWorking.Value = true;
        else Log.Error($"Room {_roomId} has no contract to start working on.");
    }
}
