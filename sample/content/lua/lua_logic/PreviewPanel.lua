-- A panel of the seven kinds of model preview: a dressed player, a weapon, a mount, a plain model, the two
-- showcases and a shield. Each model is handed to its holder when it is built; the panel is made once, and its
-- close button hides it until the main view's preview button shows it again.
PreviewPanel = { shown = 0 }

local previews = {
  { "hPlayer", function(objects, show) objects:LoadUIModel(111101, 2, 1, 2, false, 99, show) end },
  { "hEquip", function(objects, show) objects:LoadUIEquip(2, 1, true, false, show) end },
  { "hMount", function(objects, show) objects:LoadUIMount(130002, show) end },
  { "hEasy", function(objects, show) objects:LoadUIEasyModel(150101, show) end },
  { "hDiHun", function(objects, show) objects:LoadUIDiHun(130002, show) end },
  { "hJinShen", function(objects, show) objects:LoadUIJinShen(120151, show) end },
  { "hCiDun", function(objects, show) objects:LoadUICiDun(3, show) end, { x = 0, y = 0.4, z = 0 }, 3 },
}

-- Facing the holder's camera; a small piece is raised and enlarged to fill its frame.
local FACING = { x = 0, y = 180, z = 0 }
local GROUND = { x = 0, y = 0, z = 0 }

function PreviewPanel.Show()
  if PreviewPanel.panel ~= nil then
    PreviewPanel.panel.Visible = true
    return
  end
  -- A second press while the package loads makes no second panel.
  if PreviewPanel.opening then
    return
  end
  PreviewPanel.opening = true
  Morvane.LuaHelper.GetPanelManager():CreatePanel("Preview", "Main", function(panel)
    PreviewPanel.panel = panel
    panel:GetChild("btnClose").OnClick:Add(PreviewPanel.Hide)
    local objects = Morvane.LuaHelper.GetObjectManager()
    for _, preview in ipairs(previews) do
      local holder = panel:GetChild(preview[1])
      preview[2](objects, function(model)
        holder:SetModel(model, preview[3] or GROUND, FACING, preview[4] or 1)
        PreviewPanel.shown = PreviewPanel.shown + 1
      end)
    end
  end)
end

function PreviewPanel.Hide()
  if PreviewPanel.panel ~= nil then
    PreviewPanel.panel.Visible = false
  end
end

return PreviewPanel
