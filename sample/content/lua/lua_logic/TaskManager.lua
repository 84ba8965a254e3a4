-- What the client asks of the scripts once the hero of a map is built: its learned skills and the task notice.
SkillManager = SkillManager or {}
TaskManager = TaskManager or {}

-- The skills the hero has learned, in the order of the skill buttons.
function SkillManager.GetPlayerSkills()
  return { 1101, 1102, 1103, 3000, 1107 }
end

-- The hero of the entered map stands in it.
function TaskManager.MainPlayerLoadEnd()
  TaskManager.heroLoads = (TaskManager.heroLoads or 0) + 1
end
